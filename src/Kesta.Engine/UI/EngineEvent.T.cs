namespace Kesta.Engine.UI;

/// <summary>
/// An event with one value (a toggle's new state, a slider's new value, an input field's text), with the same rules
/// as <see cref="EngineEvent"/>: listeners in the order added, one that throws is logged and the others still run.
/// </summary>
public sealed class EngineEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try
            {
                now[i](value);
            }
            catch (Exception e)
            {
                Logging.Log.CallbackError("event listener", e);
            }
        }
    }
}
