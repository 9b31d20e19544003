using System.Numerics;
using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Raylib.Tests.Demo;

/// <summary>
/// The window tests' still scene ("Demo/Demo.scene.json" beside the tests): a lit
/// cube and sphere, a line, a partly filled progress bar with an outlined caption, and an immediate-mode label.
/// The layout values below are those of the file, so a screenshot can be checked against them.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    public static readonly Color CubeColor = Color.FromBytes(0xE6, 0x40, 0x33);
    public static readonly Color SphereColor = Color.FromBytes(0x40, 0xCC, 0x59);
    public static readonly Color Background = Color.FromBytes(0x1A, 0x21, 0x33);
    public static readonly Color BarEmptyColor = Color.FromBytes(0x40, 0x40, 0x47);
    public static readonly Color BarFillColor = Color.FromBytes(0xFF, 0x9E, 0x1A);
    public static readonly Color LabelColor = Color.FromBytes(0xFF, 0xE6, 0x33);

    /// <summary>The bar in canvas units (= screen pixels at scale 1), from the bottom-left.</summary>
    public static readonly Rect BarRect = new(140, 360, 800, 80);

    public const float BarFill = 0.6f;

    /// <summary>The caption's rectangle above the bar, from the bottom-left.</summary>
    public static readonly Rect CaptionRect = new(140, 460, 800, 120);

    /// <summary>The immediate-mode label's rectangle, from the top-left.</summary>
    public static readonly Rect LabelRect = new(40, 40, 900, 80);

    public static readonly Vector3 CubePosition = new(-0.95f, 0.9f, 0f);
    public static readonly Vector3 SpherePosition = new(0.95f, 0.9f, 0f);

    /// <summary>The folder of the scene file.</summary>
    public static string SceneFolder => Path.Combine(AppContext.BaseDirectory, "Demo");

    /// <summary>Registers the components the file names.</summary>
    public static void RegisterComponents()
    {
        BuiltInComponents.Register();
        ComponentRegistry.Register<DemoShape>();
        ComponentRegistry.Register<DemoOutline>();
        ComponentRegistry.Register<DemoHud>();
    }

    /// <summary>Loads the start scene into the runtime from the app's scene folder.</summary>
    public static void Load(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RegisterComponents();
        if (!runtime.Scenes.Sources.Any(s => s is FolderSceneSource f && f.Folder == Path.GetFullPath(SceneFolder)))
            runtime.Scenes.AddSource(new FolderSceneSource(SceneFolder));
        runtime.Scenes.LoadScene(SceneName);
    }
}
