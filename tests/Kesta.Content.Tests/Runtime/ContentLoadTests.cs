/*
 * Checks that assets are loaded, delivered, instantiated and released correctly when the bundles
 * come from the packaged folder and no content host answers. The constructor builds the sample
 * game and initialises one runtime, which the test shares with the fixture's dispatcher, log and
 * folders. Handles are driven in two ways: WaitForCompletion blocks and completes the handle
 * itself, while f.Pump and Dispatcher.Drain stand for the main thread's frames. Some tests replace
 * the location rewrite or damage a bundle, and do so before the load that should notice.
 */
using System.Numerics;
using Kesta.Content.Catalog;
using Kesta.Content.Providers;
using Kesta.Content.Tests.Support;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Content.Tests.Runtime;

/// <summary>Loads from real bundles in the packaged folder, reached through the host's location rewrite.</summary>
public sealed class ContentLoadTests : IDisposable
{
    private readonly ContentFixture f = SampleGame.Write(new ContentFixture());
    /// <summary>
    /// Set in the constructor, not here, because the runtime reads the folders that Build writes.
    /// </summary>
    private readonly ContentRuntime runtime;

    public ContentLoadTests()
    {
        f.Build();
        var kinds = AssetKindRegistry.CreateDefault();
        // Added to the default kinds before the runtime is created, so that the instantiation
        // tests get TestNode objects from the sample templates.
        kinds.Register(new TestTemplateKind());
        // No content host exists here: anything not served from the package fails.
        runtime = f.Initialized(f.Runtime(packagedRewrite: true, kinds: kinds));
    }

    /// <summary>
    /// The runtime goes before the fixture, whose folders it reads.
    /// </summary>
    public void Dispose()
    {
        runtime.Dispose();
        f.Dispose();
    }

    [Theory]
    [InlineData("Assets/Lua/Main.lua", "Main")]
    [InlineData("Assets/Lua/Sub/Helper.lua", "Helper")]
    [InlineData("Assets/Config/AudioConfig.json", "AudioConfig")]
    [InlineData("Lua", "Main")] // a label gives its first asset in address order
    public void Single_load_by_address_or_label_blocks_until_the_asset_is_there(string key, string name)
    {
        var handle = runtime.LoadAsset<TextAsset>(key);
        var asset = handle.WaitForCompletion(); // no frame is stepped: the wait itself completes the handle

        Assert.NotNull(asset);
        Assert.Equal(name, asset.Name);
        Assert.True(handle.IsDone);
        Assert.Equal(HandleStatus.Succeeded, handle.Status);
        // A label is not a file path, so the "Lua" row is compared with the file of the asset it
        // should pick.
        Assert.Equal(System.IO.File.ReadAllBytes(Path.Combine(f.Source, key == "Lua" ? "Assets/Lua/Main.lua" : key)), asset.Bytes);
    }

    [Theory]
    [InlineData("Assets/Lua/Missing.lua")]
    [InlineData("assets/lua/main.lua")] // keys are exact
    [InlineData("Assets/UI/Icon.png")] // there, but not a text asset
    public void Blocking_load_of_a_missing_address_gives_nothing_and_logs(string key)
    {
        var handle = runtime.LoadAsset<TextAsset>(key);

        Assert.Null(handle.WaitForCompletion());
        Assert.Equal(HandleStatus.Failed, handle.Status);
        Assert.Contains(f.LogSink.Messages(LogLevel.Error), m => m.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Results come in address order, so Config assets precede Lua ones and Main, Sub/Helper, Util
    /// follow in turn. Intersection keeps what all keys share: the Lua label with the address of
    /// Util gives Util, and Lua with Common gives nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Lua" }, MergeMode.Union, new[] { "Main", "Helper", "Util" })]
    [InlineData(new[] { "Lua", "Common" }, MergeMode.Union, new[] { "AudioConfig", "GameConfig", "Main", "Helper", "Util" })]
    [InlineData(new[] { "Lua", "Assets/Lua/Util.lua" }, MergeMode.Intersection, new[] { "Util" })]
    [InlineData(new[] { "Lua", "Common" }, MergeMode.Intersection, new string[0])]
    [InlineData(new[] { "NoSuchLabel" }, MergeMode.Union, new string[0])]
    public void Multi_load_calls_back_per_asset_before_the_handle_is_done(string[] keys, MergeMode mode, string[] expected)
    {
        var delivered = new List<string>();
        // Declared before the call because the callback captures it. The callback runs during the
        // pump, when the variable is set; run inside LoadAssets it would meet null.
        ContentHandle<IReadOnlyList<TextAsset>>? handle = null;
        handle = runtime.LoadAssets<TextAsset>(keys, a =>
        {
            Assert.False(handle!.IsDone);
            delivered.Add(a.Name);
        }, mode);
        bool completedSeen = false;
        handle.Completed += h =>
        {
            completedSeen = true;
            // Completed must come after the last asset callback, so the delivered count is already
            // final here.
            Assert.Equal(expected.Length, delivered.Count);
        };
        f.Pump(handle);

        Assert.True(completedSeen);
        Assert.Equal(expected, delivered);
        // A key set that matches nothing still completes, as a failure, and never calls back.
        Assert.Equal(expected.Length == 0 ? HandleStatus.Failed : HandleStatus.Succeeded, handle.Status);
    }

    [Fact]
    public void Completions_arrive_only_when_the_main_thread_drains_the_dispatcher()
    {
        var handle = runtime.LoadAssets<TextAsset>(["Lua"], null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits for background work to queue its completion without draining it. The handle must
        // still be open after that, which shows that the drain is what completes it.
        while (f.Dispatcher.Pending == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(1);

        Assert.False(handle.IsDone);
        f.Dispatcher.Drain();
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Packaged_bundles_are_used_through_the_location_rewrite_only()
    {
        var seen = new List<ResourceLocation>();
        var packaged = runtime.ReadPackagedList();
        // Replaces the fixture's rewrite with one that records what it is asked, then resolves
        // packaged names as a host would.
        runtime.InternalIdTransform = location =>
        {
            seen.Add(location);
            return packaged.Contains(location.PrimaryKey) ? Path.Combine(runtime.RuntimePath, "Android", location.PrimaryKey) : location.InternalId;
        };

        Assert.NotNull(runtime.LoadAsset<TextAsset>("Assets/Config/GameConfig.json").WaitForCompletion());
        // One entry means that the rewrite was asked about the bundle alone, and once; the asset's
        // own location does not pass through it.
        var location = Assert.Single(seen);
        Assert.True(location.IsBundle);
        Assert.StartsWith("config_", location.PrimaryKey, StringComparison.Ordinal);
        Assert.Equal("https://127.0.0.1:1/none/" + location.PrimaryKey, location.InternalId);
        var options = Assert.IsType<BundleRequestOptions>(location.Data);
        Assert.Equal(new FileInfo(Path.Combine(runtime.RuntimePath, "Android", location.PrimaryKey)).Length, options.BundleSize);

        // Without the rewrite the same bundle would come from the (absent) content host.
        runtime.InternalIdTransform = null;
        // Uses a script on purpose: its bundle has not been loaded yet, so it must be located
        // again, whereas the config bundle is already open.
        Assert.Null(runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua").WaitForCompletion());
    }

    /// <summary>
    /// Follows the number of holders: two loads make 2, a release leaves 1, the third load makes 2
    /// and the last two releases reach 0. Up to then the same object is given out; after that a
    /// load makes a new one.
    /// </summary>
    [Fact]
    public void Loaded_content_stays_until_released()
    {
        var first = runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua");
        var second = runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua");
        Assert.Same(first.WaitForCompletion(), second.WaitForCompletion());

        first.Release();
        var third = runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua");
        Assert.Same(second.Result, third.WaitForCompletion());

        second.Release();
        third.Release();
        Assert.False(third.IsValid);
        Assert.NotSame(second.Result, runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua").WaitForCompletion());
    }

    [Fact]
    public void A_corrupt_packaged_bundle_is_refused()
    {
        var bundle = Directory.GetFiles(Path.Combine(runtime.RuntimePath, "Android"), "scripts_*").Single();
        var bytes = System.IO.File.ReadAllBytes(bundle);
        // Inverts the last byte and keeps the length, so the hash is what must catch it. No script
        // has been loaded yet, so the damaged file is the one that is read.
        bytes[^1] ^= 0xFF;
        System.IO.File.WriteAllBytes(bundle, bytes);

        var handle = runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua");
        Assert.Null(handle.WaitForCompletion());
        Assert.Contains("SHA-256", handle.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Instantiation_keeps_local_placement_under_the_parent_and_resolves_references()
    {
        var parent = new TestNode { Name = "Root", LocalPosition = new Vector3(10, 0, 0) };
        var handle = f.Pump(runtime.InstantiateAsync("Assets/UI/Panel.prefab.json", parent));

        var node = Assert.IsType<TestNode>(handle.Result);
        Assert.Same(parent, node.Parent);
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);
        // The parent stands at x = 10 and the template at x = 1 under it, which gives 11 in the
        // world.
        Assert.Equal(new Vector3(11, 2, 3), node.WorldPosition);
        Assert.Equal("Assets/UI/Icon.png", node.Texture?.Address);

        // With inWorldSpace the template's placement is taken as the world position, so the
        // parent's offset of 10 must not show.
        var world = f.Pump(runtime.InstantiateAsync("GamePrefab", parent, inWorldSpace: true));
        Assert.Equal(new Vector3(1, 2, 3), ((TestNode)world.Result!).WorldPosition);

        Assert.True(runtime.ReleaseInstance(node));
        Assert.True(node.Destroyed);
        Assert.False(handle.IsValid);
        // The node is already released, so a second release reports false and does not throw.
        Assert.False(runtime.ReleaseInstance(node));
    }

    [Theory]
    [InlineData("Assets/UI/Missing.prefab.json")]
    [InlineData("Assets/Lua/Main.lua")] // not a template
    public void Failed_instantiation_completes_with_nothing(string key)
    {
        // Starts as a non-null value, so that null at the end proves the Completed handler ran and
        // received no result.
        object? delivered = "not called";
        var handle = runtime.InstantiateAsync(key, new TestNode());
        handle.Completed += h => delivered = h.Result;
        f.Pump(handle);

        Assert.Null(delivered);
        Assert.Equal(HandleStatus.Failed, handle.Status);
    }
}
