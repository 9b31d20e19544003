namespace Kesta.Engine.Scene;

/// <summary>Scene files held in memory by name: for the start scene built into the app, tools and tests.</summary>
public sealed class MemorySceneSource : ISceneSource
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
