/*
 * Checks how the runtime starts up: with broken files, with a load requested too early, and with a
 * remote address that becomes known late. The constructor builds the sample game, and each test
 * then creates its own runtime over that build without initialising it at once. A failed start
 * must pass its reason on to later loads, while a successful one must serve loads that were
 * already waiting.
 */
using Kesta.Content.Providers;
using Kesta.Content.Tests.Support;
using Xunit;

namespace Kesta.Content.Tests.Runtime;

public sealed class InitialisationTests : IDisposable
{
    private readonly ContentFixture f = SampleGame.Write(new ContentFixture());

    public InitialisationTests() => f.Build();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A row without content deletes the file and the others overwrite it. This happens before the
    /// runtime is created, so the runtime meets the broken folder from the start.
    /// </summary>
    [Theory]
    [InlineData("settings.json", null, "content settings are missing")]
    [InlineData("settings.json", "{\"remoteLoadPath\": \"{Some.Other.Property}\"}", "{Some.Other.Property}, which the host does not resolve")]
    [InlineData("catalog.json", "{ not json", "not valid JSON")]
    public void A_broken_runtime_folder_fails_initialisation_with_the_reason_and_loads_give_nothing(string file, string? content, string reason)
    {
        var path = Path.Combine(f.PackagedFolder, file);
        if (content is null)
            File.Delete(path);
        else
            File.WriteAllText(path, content);
        using var runtime = f.Runtime(packagedRewrite: true);

        var init = f.Pump(runtime.Initialize());
        Assert.Equal(HandleStatus.Failed, init.Status);
        Assert.Contains(reason, init.Error, StringComparison.Ordinal);
        // Initialisation runs once: a second call returns the same failed handle and does not try
        // again.
        Assert.Same(init, runtime.Initialize());

        var load = runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua");
        Assert.Null(load.WaitForCompletion());
        // The load repeats the reason from initialisation, so its error names the cause and not
        // just a missing asset.
        Assert.Contains(reason, load.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_load_requested_before_initialisation_waits_for_it()
    {
        using var runtime = f.Runtime(packagedRewrite: false);
        // Not initialised: the rewrite is installed once the packaged list is known, as the host does.
        var packaged = runtime.ReadPackagedList();
        runtime.InternalIdTransform = l => packaged.Contains(l.PrimaryKey) ? runtime.RuntimePath + "/Android/" + l.PrimaryKey : l.InternalId;

        var load = runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua");
        // Nobody has called Initialize yet, so the blocking wait has to carry initialisation
        // through as well as the load.
        Assert.Equal("Main", load.WaitForCompletion()?.Name);
        Assert.True(f.Pump(runtime.Initialize()).Status == HandleStatus.Succeeded);
    }

    [Fact]
    public void A_catalog_read_ahead_of_initialisation_takes_the_remote_path_resolved_when_it_initialises()
    {
        // The host learns the content address from the backend's answer, after the catalog was read.
        string address = "https://127.0.0.1:1/early/";
        // The resolver captures the variable and not its value, so it answers with whatever
        // address holds when it is asked.
        using var runtime = new ContentRuntime(new ContentOptions
        {
            RuntimePath = f.PackagedFolder,
            CachePath = f.CachePath,
            AppBuild = "1",
            CatalogPublicKey = f.PublicKey,
            TokenResolver = token => token == "AddressableEx.AddressableURL.URL" ? address : null,
            Kinds = AssetKindRegistry.CreateDefault(),
        }, f.Dispatcher);
        // Reading starts while the early address is still set. If the remote path were fixed at
        // this point, the checks below would find "early".
        runtime.BeginReadingCatalog();
        address = "https://127.0.0.1:1/late/";
        f.Initialized(runtime);

        Assert.StartsWith("https://127.0.0.1:1/late/", runtime.RemoteLoadPath);
        var remote = runtime.Locate(["Audio"]).SelectMany(l => l.Dependencies).Where(l => l.IsBundle).ToArray();
        // Guards the next check, which would pass on an empty list.
        Assert.NotEmpty(remote);
        Assert.All(remote, l => Assert.StartsWith("https://127.0.0.1:1/late/", l.InternalId));
    }
}
