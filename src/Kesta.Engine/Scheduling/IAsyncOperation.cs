namespace Kesta.Engine.Scheduling;

/// <summary>
/// Anything a routine can wait on by yielding it: a web request, a content load, a scene load.
/// The scheduler polls <see cref="IsDone"/> on the main thread once per frame.
/// </summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0..1; 1 once done.</summary>
    float Progress { get; }
}
