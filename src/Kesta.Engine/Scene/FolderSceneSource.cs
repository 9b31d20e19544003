/*
 * Serves scene text from one folder: the name is checked, joined to the folder with a fixed
 * extension, and read from disk again on each call.
 */
namespace Kesta.Engine.Scene;

/// <summary>Scenes as "NAME.scene.json" files in one folder; a name never leaves that folder.</summary>
public sealed class FolderSceneSource : ISceneSource
{
    public const string Extension = ".scene.json";

    public FolderSceneSource(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        // Made absolute once, so a later change of the working directory does not move the folder.
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    public bool TryOpen(string sceneName, out string text, out string fileName)
    {
        text = "";
        fileName = "";
        if (!IsPlainName(sceneName))
            return false;
        var path = Path.Combine(Folder, sceneName + Extension);
        if (!File.Exists(path))
            return false;
        text = File.ReadAllText(path);
        fileName = path;
        return true;
    }

    /// <summary>
    /// Path.Combine would let a name such as "../x" climb out, or a rooted one replace the folder.
    /// </summary>
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name != "." && name != "..";
}
