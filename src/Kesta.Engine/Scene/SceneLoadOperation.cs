using Kesta.Engine.Scheduling;

namespace Kesta.Engine.Scene;

/// <summary>An asynchronous scene load: progress 0..0.9 while reading, done when the scene is active.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>Set when the load failed; the operation is then done and the old scene stays.</summary>
    public Exception? Error { get; internal set; }
}
