/*
 * Receives a pointer press; InputField implements it to place the caret.
 */
namespace Kesta.Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
