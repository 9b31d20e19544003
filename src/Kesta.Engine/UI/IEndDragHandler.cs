namespace Kesta.Engine.UI;

/// <summary>Called when the dragging pointer is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
