using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>Raises <see cref="Clicked"/> when a pointer is pressed and released on its object while interactable.</summary>
public sealed class Button : ScriptBehaviour, IPointerClickHandler
{
    [Persistent] private bool interactable = true;

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Listeners run in the order they were added; one that throws is logged and the others still run.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        Press();
    }

    /// <summary>The click as an engine event, for code that adds and removes listeners by the event (after <see cref="Clicked"/>).</summary>
    public EngineEvent OnClick { get; } = new();

    /// <summary>Clicks the button without a pointer.</summary>
    public void Press()
    {
        RaiseClicked();
        OnClick.Invoke();
    }

    private void RaiseClicked()
    {
        var handlers = Clicked;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Logging.Log.CallbackError("button click", e);
            }
        }
    }
}
