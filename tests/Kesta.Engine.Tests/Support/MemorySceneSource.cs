using Kesta.Engine.Scene;

namespace Kesta.Engine.Tests.Support;

/// <summary>Scene files held in memory by name, so a test's scenes need no folder.</summary>
internal sealed class MemorySceneSource : ISceneSource
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> scenes = new(StringComparer.Ordinal);

    public void Set(string sceneName, string json)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(json);
        scenes[sceneName] = json;
    }

    public bool TryOpen(string sceneName, out string text, out string fileName)
    {
        fileName = sceneName + FolderSceneSource.Extension;
        return scenes.TryGetValue(sceneName, out text!);
    }
}
