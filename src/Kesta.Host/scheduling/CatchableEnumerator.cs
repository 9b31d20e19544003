using System.Collections;

/// <summary>
/// Wraps a routine so that an error anywhere in it, or in any routine it runs nested, ends it instead of
/// escaping to the scheduler. Nested routines get wrapped as they are yielded; a failure below is handed
/// up one level per resume, so the outermost wrapper reports it exactly once.
/// </summary>
public class CatchableEnumerator : IEnumerator
{
    public IEnumerator enumerator;
    public Action<string>? exceptionCallback;
    public bool subExceptionCatched;
    public string subException = string.Empty;

    public CatchableEnumerator(IEnumerator enumerator, Action<string>? exceptionCallback)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        this.enumerator = enumerator;
        this.exceptionCallback = exceptionCallback;
    }

    public void BindExceptionCallback(Action<string>? callback) => exceptionCallback += callback;

    /// <remarks>
    /// Read anew every time on purpose: a wrapper the inner routine yields itself keeps its own callback and
    /// gains ours; any other nested routine gets a fresh wrapper reporting to us. The scheduler reads it once per step.
    /// </remarks>
    public object? Current
    {
        get
        {
            object? value = enumerator.Current;
            switch (value)
            {
                case null:
                    return null;
                case CatchableEnumerator nested:
                    nested.BindExceptionCallback(SubExceptionCall);
                    return nested;
                case IEnumerator routine:
                    return new CatchableEnumerator(routine, SubExceptionCall);
                default:
                    return value;
            }
        }
    }

    public bool MoveNext()
    {
        if (subExceptionCatched)
        {
            exceptionCallback?.Invoke(subException);
            return false;
        }

        try
        {
            return enumerator.MoveNext();
        }
        catch (Exception e)
        {
            exceptionCallback?.Invoke(e.ToString());
            return false;
        }
    }

    public void Reset() => enumerator.Reset();

    private void SubExceptionCall(string error)
    {
        subExceptionCatched = true;
        subException = error;
    }
}
