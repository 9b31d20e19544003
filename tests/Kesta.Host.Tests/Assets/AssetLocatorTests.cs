/*
 * Exercises the static AssetLocator calls, blocking and asynchronous, against content built from
 * two config files and a box template. Asynchronous calls only make progress while the test steps
 * frames, so a test starts them, steps until a callback or a routine's end, and then checks the
 * result. Tests that need more bundled files add them before Open. The scene tests instead
 * register a FolderSceneSource over the source folder, once content is open.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Host.Tests.Assets;

public sealed class AssetLocatorTests : HostContentRuntime
{
    private const string BoxTemplate = """{ "objects": [ { "name": "Box", "transform": { "position": [1, 2, 3] } } ] }""";

    /// <summary>
    /// xUnit creates a new instance for each test, so every test begins with these three files.
    /// Open is left to the test so that it can add its own files first.
    /// </summary>
    public AssetLocatorTests()
    {
        File("Assets/Config/GameConfig.json", """{ "a": 1 }""");
        File("Assets/Config/LevelConfig.json", """{ "b": 2 }""");
        File("Assets/Prefabs/Box.prefab.json", BoxTemplate);
    }

    /// <summary>
    /// Pairs the exact name a routine must run under with the call that starts it. The name is a
    /// fixed prefix followed by the address, except for scenes, which use the prefix alone. For an
    /// atlas sprite the sprite's own name, "star", is not part of it. The strings are compared
    /// letter for letter, so they must not be tidied. The calls are wrapped in lambdas because they
    /// may only run once content is open.
    /// </summary>
    public static TheoryData<string, Action> NamedStarts() => new()
    {
        { "LoadGameObjectAsyncAssets/Prefabs/Box.prefab.json", () => AssetLocator.LoadGameObjectAsync("Assets/Prefabs/Box.prefab.json", null) },
        { "LoadTextAssetAsuncAssets/Config/GameConfig.json", () => AssetLocator.LoadTextAssetAsync("Assets/Config/GameConfig.json", null) },
        { "InitializeAsyncAssets/Prefabs/Box.prefab.json", () => AssetLocator.InitializeAsync("Assets/Prefabs/Box.prefab.json", null, null) },
        { "LoadSceneAsync", () => AssetLocator.LoadSceneAsync("Level", null) },
        { "GetSpriteAsyncAssets/Art/ui.atlas.json", () => AssetLocator.GetSpriteAsync("Assets/Art/ui.atlas.json", "star", null) },
        { "GetSingleSpriteAsyncAssets/Art/star.png", () => AssetLocator.GetSingleSpriteAsync("Assets/Art/star.png", null) },
        { "GetMaterialAsyncAssets/Art/glow.mat.json", () => AssetLocator.GetMaterialAsync("Assets/Art/glow.mat.json", null) },
        { "GetAudioAsyncAssets/Audio/BGM.mp3", () => AssetLocator.GetAudioAsync("Assets/Audio/BGM.mp3", null) },
    };

    [Theory]
    [MemberData(nameof(NamedStarts))]
    public void Each_asynchronous_operation_runs_under_its_routine_name(string routineName, Action start)
    {
        Open();
        Runtime.Scenes.AddSource(new FolderSceneSource(Source));
        start();
        // No frame has been stepped yet, so the call itself must have registered the routine.
        Assert.True(CoroutineManager.Instance.IsCoroutineRunning(routineName));
        // The atlas, picture, material and audio rows name files that were not added, so a routine
        // must also come to an end when its address is unknown.
        StepUntil(() => !CoroutineManager.Instance.IsCoroutineRunning(routineName));
    }

    [Fact]
    public void A_key_naming_several_assets_delivers_each_before_the_routine_ends_and_the_enumerator_waits_to_be_run()
    {
        Open();
        var names = new List<string>();
        // "Common" is a key shared by both config files, not an address. The call returns an
        // enumerator whose body does not start until something runs it, which is why three frames
        // deliver nothing.
        var routine = AssetLocator.LoadTextAssetAsyncEnumerator("Common", t => names.Add(t.Name));
        Step(3);
        Assert.Empty(names);

        bool ended = false;
        IEnumerator<object?> Caller()
        {
            // The caller resumes only after the nested routine has finished, so both names must be
            // in the list by the next line. They are sorted because the order of delivery is not
            // part of the contract.
            yield return routine;
            ended = true;
            Assert.Equal(["GameConfig", "LevelConfig"], names.Order());
        }
        Run(Caller());
        Assert.True(ended);
    }

    [Fact]
    public void Sprites_come_from_an_atlas_by_name_and_a_missing_name_gives_nothing()
    {
        File("Assets/Art/sheet.png", TestPictures.Png(8, 4));
        File("Assets/Art/ui.atlas.json", """
            { "texture": "Assets/Art/sheet.png", "sprites": [ { "name": "star", "x": 0, "y": 0, "width": 4, "height": 4 }, { "name": "moon", "x": 4, "y": 0, "width": 4, "height": 4 } ] }
            """);
        Open();

        var star = AssetLocator.GetSprite("Assets/Art/ui.atlas.json", "star")!;
        // The sprite keeps the whole 8-pixel-wide sheet as its texture and marks its own 4 x 4
        // part with the rectangle.
        Assert.Equal((8, new Kesta.Engine.Rect(0, 0, 4, 4)), (star.Texture.Width, star.Rect));
        Assert.Null(AssetLocator.GetSprite("Assets/Art/ui.atlas.json", "sun"));

        var delivered = new List<string?>();
        AssetLocator.GetSpriteAsync("Assets/Art/ui.atlas.json", "moon", s => delivered.Add(s?.Rect.X.ToString()));
        StepUntil(() => delivered.Count == 1);
        // Started only after the first delivery, so the order in the list is fixed: "4" is the x
        // of moon, and "nothing" stands for the null given for sun.
        AssetLocator.GetSpriteAsync("Assets/Art/ui.atlas.json", "sun", s => delivered.Add(s is null ? "nothing" : "?"));
        StepUntil(() => delivered.Count == 2);
        Assert.Equal(["4", "nothing"], delivered);
    }

    [Fact]
    public void Scene_and_template_files_resolve_asset_addresses_through_content()
    {
        Open();
        var resolver = Runtime.Scenes.AssetResolver;

        Assert.True(resolver.TryResolve("Assets/Config/GameConfig.json", typeof(TextAsset), out var asset));
        Assert.Equal("GameConfig", ((TextAsset)asset!).Name);
        Assert.False(resolver.TryResolve("Assets/Config/Nope.json", typeof(TextAsset), out _));
        // The address exists but the requested type is not one it can supply, so the resolver must
        // answer false here just as it does for an unknown address.
        Assert.False(resolver.TryResolve("Assets/Config/GameConfig.json", typeof(Kesta.Engine.Color), out _));
    }

    [Fact]
    public void Blocking_loads_give_nothing_for_an_unknown_address_and_the_copying_ones_fail_loudly()
    {
        Open();
        Assert.Equal("""{ "a": 1 }""", AssetLocator.LoadTextAsset("Assets/Config/GameConfig.json")!.Text);
        Assert.Null(AssetLocator.LoadTextAsset("Assets/Config/Nope.json"));
        Assert.Null(AssetLocator.LoadGameObject("Assets/Prefabs/Nope.prefab.json"));
        Assert.Throws<InvalidOperationException>(() => AssetLocator.Initialize("Assets/Prefabs/Nope.prefab.json"));
        // A missing atlas throws, whereas a missing sprite name inside an existing atlas gives
        // null.
        Assert.Throws<InvalidOperationException>(() => AssetLocator.GetSprite("Assets/Art/none.atlas.json", "x"));
    }

    [Fact]
    public void Initialize_copies_to_the_scene_root_and_InitializeAsync_under_the_parent_in_local_placement()
    {
        Open();
        var copy = AssetLocator.Initialize("Assets/Prefabs/Box.prefab.json");
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var delivered = new List<SceneObject?>();
        AssetLocator.InitializeAsync("Assets/Prefabs/Box.prefab.json", parent.Transform, delivered.Add);
        AssetLocator.InitializeAsync("Assets/Prefabs/Nope.prefab.json", parent.Transform, delivered.Add);
        StepUntil(() => delivered.Count == 2);

        // One delivery is the copy and the other is the null for the unknown address. The check
        // does not depend on which comes first.
        var placed = Assert.Single(delivered, d => d is not null)!;
        Assert.Same(parent.Transform, placed.Transform.Parent);
        // The template's position is kept as local to the parent: x is 10 + 1 = 11, while y and z
        // stay 2 and 3.
        Assert.Equal(new Vector3(11, 2, 3), placed.Transform.Position);
        Assert.Contains(null, delivered);
    }

    [Fact]
    public void An_asynchronous_scene_load_keeps_the_last_progress_it_saw_and_a_missing_scene_skips_the_callback()
    {
        Open();
        // Written straight to the source folder after Open, so the scene is found through the
        // folder source and not through a bundle.
        System.IO.File.WriteAllText(Path.Combine(Source, "Level.scene.json"), """{ "objects": [ { "name": "LevelRoot" } ] }""");
        Runtime.Scenes.AddSource(new FolderSceneSource(Source));
        var locator = (AbstractAssetLocator)LocatorContainer.Instance.AssetLocator;
        int loaded = 0, missing = 0;

        AssetLocator.LoadSceneAsync("Level", () => loaded++);
        StepUntil(() => loaded == 1);
        Assert.NotNull(SceneObject.Find("LevelRoot"));
        // The upper bound is below 1 because the property keeps the last value read while the load
        // was still running and is not set to 1 at the end.
        Assert.InRange(locator.LoadSceneProgress, 0f, 0.99f);

        AssetLocator.LoadSceneAsync("Missing", () => missing++);
        StepUntil(() => !CoroutineManager.Instance.IsCoroutineRunning("LoadSceneAsync"));
        // The routine has already ended. The extra frames give a wrongly issued callback the
        // chance to show itself.
        Step(3);
        Assert.Equal((1, 0), (loaded, missing));
    }
}
