namespace Kesta.Engine.UI;

/// <summary>Called when a press makes the object the selected one (the one keyboard input goes to).</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
