namespace Kesta.Engine.UI;

/// <summary>Called when a pointer that was over the object or one of its children leaves them.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
