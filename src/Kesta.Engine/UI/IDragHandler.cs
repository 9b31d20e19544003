namespace Kesta.Engine.UI;

/// <summary>Called every frame the dragging pointer moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
