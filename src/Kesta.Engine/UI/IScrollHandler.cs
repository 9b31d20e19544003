namespace Kesta.Engine.UI;

/// <summary>Called with the wheel movement of a pointer over the object (PointerEventData.ScrollDelta).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
