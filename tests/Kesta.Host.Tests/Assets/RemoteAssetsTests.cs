/*
 * Covers RemoteAssets, whose calls return handles that complete as frames are stepped, and
 * Resources, which loads at once but only from what the app carries. The constructor writes the
 * files and opens content, so tests go straight to loading. A handle reports failure through its
 * status and error text, and the last test drives the same handle from a Lua script.
 */
using Kesta.Content;
using Kesta.Content.Providers;
using Kesta.Engine.Scene;
using Kesta.Host.Assets;
using Kesta.Host.Bindings;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Assets;

/// <summary>The remote asset system's entry points and packaged resources, from C# and from a script.</summary>
public sealed class RemoteAssetsTests : HostContentRuntime
{
    public RemoteAssetsTests()
    {
        File("Assets/Config/GameConfig.json", """{ "a": 1 }""");
        File("Assets/Config/LevelConfig.json", """{ "b": 2 }""");
        File("Assets/Prefabs/Box.prefab.json", """{ "objects": [ { "name": "Box", "transform": { "position": [1, 2, 3] } } ] }""");
        File("Assets/Art/Remote.json", """{ "remote": true }""");
        Open();
    }

    [Fact]
    public void Loads_by_label_instantiate_and_release_through_handles()
    {
        var seen = new List<string>();
        // "Common" is a label covering both config files; the callback runs once for each asset,
        // and the handle completes for the group as a whole.
        var all = RemoteAssets.LoadAssetsAsync("Common", a => seen.Add(((TextAsset)a).Name));
        var box = RemoteAssets.InstantiateAsync("Assets/Prefabs/Box.prefab.json", null);
        StepUntil(() => all.IsDone && box.IsDone);
        Assert.Equal(HandleStatus.Succeeded, all.Status);
        Assert.Equal(1f, all.Progress);
        Assert.Equal(["GameConfig", "LevelConfig"], seen.Order());
        var instance = Assert.IsType<SceneObject>(box.Result);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), instance.Transform.Position);
        Assert.True(RemoteAssets.ReleaseInstance(instance));
        // An object that was not made by InstantiateAsync is refused with false, not with an
        // exception.
        Assert.False(RemoteAssets.ReleaseInstance(new SceneObject("stranger")));
        RemoteAssets.Release(all);
        // Releasing ends the handle's validity, so its status and progress are read before this
        // point.
        Assert.False(all.IsValid);

        // An unknown address does not throw: the handle still completes, with a Failed status, a
        // null result and an error naming the address.
        var missing = RemoteAssets.LoadAssetAsync("Assets/Nothing.json");
        StepUntil(() => missing.IsDone);
        Assert.Equal(HandleStatus.Failed, missing.Status);
        Assert.Null(missing.Result);
        Assert.Contains("Assets/Nothing.json", missing.Error);
    }

    [Fact]
    public void Resources_find_only_what_ships_with_the_app()
    {
        Assert.Equal("GameConfig", Assert.IsType<TextAsset>(Resources.Load("Assets/Config/GameConfig.json")).Name);
        // The art group is remote-only: it is in the catalog, but the app does not carry it.
        Assert.Null(Resources.Load("Assets/Art/Remote.json"));
        Assert.Null(Resources.Load("Assets/Config/Nothing.json"));
        // An empty address counts as a caller's mistake and throws, unlike an unknown one, which
        // gives null.
        Assert.Throws<ArgumentException>(() => Resources.Load(""));
    }

    [Fact]
    public void A_script_waits_on_a_handle_and_reads_its_result()
    {
        using var env = new LuaEnvironment(HostBindings.Create());
        // Both h and status are Lua globals on purpose, because the later DoString calls are
        // separate chunks and could not see locals.
        env.DoString("""
            h = CS.RemoteAssets.LoadAssetAsync('Assets/Config/LevelConfig.json')
            h:OnCompleted(function(done) status = done.Status end)
            """);
        // The global stays nil until the callback has run, so this steps frames up to the handle's
        // completion.
        StepUntil(() => env.DoString("return status")[0] is not null);
        // The status reaches Lua as a number. The table puts 'None' at 0 and the two positional
        // entries at 1 and 2, so a status of 1 reads 'Succeeded'.
        Assert.Equal("Succeeded LevelConfig 1.0", (string)env.DoString("""
            local names = { [0] = 'None', 'Succeeded', 'Failed' }
            return names[status] .. ' ' .. h.Result.Name .. ' ' .. string.format('%.1f', h.PercentComplete)
            """)[0]!);
    }
}
