using Kesta.Engine.Platform;

namespace Kesta.Engine.Scene;

/// <summary>
/// The loaded scenes of a runtime: one active scene plus the kept scene, and loading by name, which replaces the
/// active scene while kept objects survive.
/// </summary>
public sealed partial class SceneManager
{
    private readonly EngineRuntime runtime;
    private readonly List<ISceneSource> sources = [];

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("Untitled");
        KeptScene = new Scene("KeptAcrossLoads", isKeptScene: true);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Resolves asset addresses in scene and template files; the content system replaces it.</summary>
    public IAssetResolver AssetResolver { get; set; } = NullAssetResolver.Instance;

    public IReadOnlyList<ISceneSource> Sources => sources;

    /// <summary>Adds a place to look for scenes; later sources are asked first, so content can override the app's own scenes.</summary>
    public void AddSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        sources.Add(source);
    }

    /// <summary>The first active object of that exact name in the active scene, then among kept objects.</summary>
    public SceneObject? FindObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ActiveScene.FindObject(name) ?? KeptScene.FindObject(name);
    }

    /// <summary>
    /// Loads a scene by name. The file is read and checked now (a <see cref="SceneFileException"/> leaves here);
    /// the swap happens at the end of the current frame, or at once outside a frame.
    /// </summary>
    public void LoadScene(string name) => LoadCore(name);

    /// <summary>Loads a scene by name in the background; the operation is done once the new scene is active.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => LoadAsyncCore(name);
}
