namespace Kesta.Engine.Scene;

/// <summary>Where scene files come from: the app's own folder, or content that the content system plugs in.</summary>
public interface ISceneSource
{
    /// <summary>The scene file's text and a name for it in messages (a path or an address); false if this source has no such scene.</summary>
    bool TryOpen(string sceneName, out string text, out string fileName);
}
