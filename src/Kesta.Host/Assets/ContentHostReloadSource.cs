using Kesta.Content;
using Kesta.Content.Catalog;
using Kesta.Content.Providers;
using Kesta.Engine.Platform;

using Kesta.Host.Scripting;
namespace Kesta.Host.Assets;

/// <summary>
/// Reloads through the content host, as a content update reaches a phone: the source is rebuilt and signed by the
/// caller's <c>rebuild</c> (which the host then serves), the game checks the catalog, stages it, downloads and
/// verifies the bundles that changed, puts the catalog in force, and reads the scripts from the content in force.
/// </summary>
public sealed class ContentHostReloadSource : IScriptReloadSource
{
    private readonly EngineRuntime runtime;
    private readonly Func<Task> rebuild;
    private readonly Func<ContentRuntime?> content;

    /// <param name="runtime">the engine whose dispatcher gets the results</param>
    /// <param name="rebuild">builds and signs the source when it changed; the content host serves the result</param>
    /// <param name="content">the game's content runtime</param>
    public ContentHostReloadSource(EngineRuntime runtime, Func<Task> rebuild, Func<ContentRuntime?> content)
    {
        this.runtime = runtime;
        this.rebuild = rebuild;
        this.content = content;
    }

    public void Refresh(Action<IReadOnlyDictionary<string, ReloadScript>?, string?> done)
    {
        Task.Run(rebuild).ContinueWith(t => runtime.Dispatcher.Post(() =>
        {
            if (t.Exception is { } failed)
            {
                done(null, "the content does not build: " + failed.InnerException?.Message);
                return;
            }
            if (content() is not { } c)
            {
                done(null, "the game has no content yet");
                return;
            }
            Update(c, done);
        }), TaskScheduler.Default);
    }

    private static void Update(ContentRuntime c, Action<IReadOnlyDictionary<string, ReloadScript>?, string?> done)
    {
        var update = c.UpdateCatalogs();
        update.Completed += _ =>
        {
            if (update.Status != HandleStatus.Succeeded)
            {
                done(null, "the catalog update failed: " + update.Error);
                return;
            }
            // Every label of the boot: the catalog takes force only once all of its bundles are in.
            var download = c.DownloadDependencies(AddressableCatalogLoader.ContentLabels, MergeMode.Union);
            download.Completed += _ =>
            {
                var status = download.Status;
                string? error = download.Error;
                download.Release();
                if (status != HandleStatus.Succeeded)
                {
                    c.DiscardStagedCatalog();
                    done(null, "the download failed: " + error);
                    return;
                }
                ReadScripts(c, done);
            };
        };
    }

    private static void ReadScripts(ContentRuntime c, Action<IReadOnlyDictionary<string, ReloadScript>?, string?> done)
    {
        var addresses = AndroidLuaLocator.ScriptAddresses(c);
        var load = c.LoadAssets<TextAsset>([AndroidLuaLocator.LuaLabel], null, MergeMode.Union);
        load.Completed += _ =>
        {
            var scripts = new Dictionary<string, ReloadScript>(StringComparer.Ordinal);
            foreach (var asset in load.Result ?? [])
                scripts.TryAdd(asset.Name, new ReloadScript(addresses.GetValueOrDefault(asset.Name, asset.Name + ".lua"), asset.Bytes));
            var status = load.Status;
            string? error = load.Error;
            // The bytes are copies of the bundle's: the bundle need not stay loaded for them.
            load.Release();
            if (status != HandleStatus.Succeeded)
                done(null, "the scripts did not load: " + error);
            else
                done(scripts, null);
        };
    }

    public void BeforeRestart()
    {
    }
}
