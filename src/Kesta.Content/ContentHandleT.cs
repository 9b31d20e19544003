namespace Kesta.Content;

/// <summary>A content operation with a result: default (null) when it failed.</summary>
public sealed class ContentHandle<T> : ContentHandle
{
    private Action<ContentHandle<T>>? typedCompleted;

    internal ContentHandle(string description)
        : base(description)
    {
    }

    public T? Result { get; internal set; }

    /// <summary>Runs once on completion, on the main thread; a handler added afterwards runs at once.</summary>
    public new event Action<ContentHandle<T>> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                typedCompleted += value;
        }
        remove => typedCompleted -= value;
    }

    /// <summary>Blocks until done and gives the result: nothing when the operation failed.</summary>
    public new T? WaitForCompletion()
    {
        base.WaitForCompletion();
        return Result;
    }

    private protected override void InvokeCompleted(Action<ContentHandle>? handlers)
    {
        var typed = typedCompleted;
        typedCompleted = null;
        base.InvokeCompleted(handlers);
        try
        {
            typed?.Invoke(this);
        }
        catch (Exception e)
        {
            Kesta.Engine.Logging.Log.CallbackError("content handle callback", e);
        }
    }
}
