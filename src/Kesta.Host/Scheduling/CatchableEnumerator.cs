using System.Collections;
using System.Text.Json;
using Kesta.Content;
using Kesta.Engine.Logging;
using Kesta.Lua;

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
            exceptionCallback?.Invoke(Describe(e));
            return false;
        }
    }

    /// <summary>
    /// The text a failure is reported with. A script error is its Lua message and traceback; a failure of content, of
    /// the network or of the disk is one line, since its message already says what and where and .NET frames would
    /// only bury it; any other exception is a fault of ours and keeps its frames.
    /// </summary>
    internal static string Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e switch
        {
            LuaException lua => lua.Message,
            ContentException or IOException or InvalidDataException or JsonException or HttpRequestException or TimeoutException
                or OperationCanceledException or UnauthorizedAccessException or System.Security.Authentication.AuthenticationException
                => e.GetType().Name + ": " + OneLine.Of(e.Message),
            _ => e.ToString(),
        };
    }

    public void Reset() => enumerator.Reset();

    private void SubExceptionCall(string error)
    {
        subExceptionCatched = true;
        subException = error;
    }
}
