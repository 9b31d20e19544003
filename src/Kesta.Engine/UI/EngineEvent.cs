namespace Kesta.Engine.UI;

/// <summary>
/// An event that listeners join and leave at run time (a control's click or submit). Listeners run in the order
/// they were added; one that throws is logged and the others still run; a listener added or removed while the event
/// runs takes effect from the next run.
/// </summary>
public sealed class EngineEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try
            {
                now[i]();
            }
            catch (Exception e)
            {
                Logging.Log.CallbackError("event listener", e);
            }
        }
    }
}
