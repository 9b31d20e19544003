namespace Kesta.Engine.UI;

/// <summary>Called when the selected object loses the selection to a press elsewhere.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
