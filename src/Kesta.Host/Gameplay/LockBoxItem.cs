using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace GamePlay;

/// <summary>A locked box: a click relay that hands the script the box's index.</summary>
public class LockBoxItem : ScriptBehaviour, IPointerClickHandler
{
    private Action<int>? _clickFunc;

    /// <summary>Read at each click, so a changed index is the one passed on.</summary>
    public int BoxIndex { get; set; }

    /// <summary>Replaces the click callback; null clears it.</summary>
    public void SetClickFunction(Action<int>? clickFunc) => _clickFunc = clickFunc;

    public void OnPointerClick(PointerEventData? eventData) => _clickFunc?.Invoke(BoxIndex);
}
