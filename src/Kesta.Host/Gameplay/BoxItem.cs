using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace GamePlay;

/// <summary>A box of the puzzle: its slots and animated parts, and a click relay to the script that owns it.</summary>
public class BoxItem : ScriptBehaviour, IPointerClickHandler
{
    public List<BoxSlot> boxSlots = [];
    public SceneObject? skeBox;
    public SceneObject? skeBoxGai;
    public SceneObject? adLock;

    private Action? _clickFunc;

    /// <summary>Replaces the click callback; null clears it.</summary>
    public void SetClickFunction(Action? clickFunc) => _clickFunc = clickFunc;

    /// <summary>The event system's click, or a script's click without a pointer; the event is not read.</summary>
    public void OnPointerClick(PointerEventData? eventData) => _clickFunc?.Invoke();
}
