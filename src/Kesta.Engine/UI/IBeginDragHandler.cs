namespace Kesta.Engine.UI;

/// <summary>Called once when a pressed pointer has moved past the event system's drag threshold; from then on the press makes no click.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
