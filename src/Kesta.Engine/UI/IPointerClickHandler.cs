namespace Kesta.Engine.UI;

/// <summary>Called when a pointer is pressed and released on the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
