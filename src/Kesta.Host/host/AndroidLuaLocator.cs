using Kesta.Content;
using Kesta.Content.Catalog;
using Kesta.Content.Providers;
using Kesta.Engine.Platform;

/// <summary>
/// Serves scripts from the content labelled "Lua", fetched once before any script runs and held in memory.
/// Names are the assets' own names, compared exactly: all scripts share one flat namespace.
/// </summary>
public class AndroidLuaLocator : AbstractLuaLocator
{
    public const string LuaLabel = "Lua";

    private readonly Dictionary<string, TextAsset> cache = new(StringComparer.Ordinal);

    /// <summary>The content runtime the scripts come from; the boot attaches it through the locator container.</summary>
    public ContentRuntime? Content { get; set; }

    public override byte[]? LoadFileContent(ref string name) =>
        cache.TryGetValue(name, out var asset) ? asset.Bytes : null;

    public override void LoadAllLuaFiles(Action? callBack)
    {
        var content = Content ?? throw new InvalidOperationException("No content runtime is attached to the script locator.");
        // Never released: the cached bytes must stay valid for the life of the process.
        var handle = content.LoadAssets<TextAsset>([LuaLabel], Cache, MergeMode.Union);
        // The outcome is not examined: a failed load still hands over with whatever arrived.
        handle.Completed += _ => callBack?.Invoke();
    }

    private void Cache(TextAsset asset)
    {
        XDebug.Log("zmk LoadAllLuaFiles ta: " + asset.Name);
        // The first script of a name wins; a later one with the same name is refused with an error.
        if (!cache.TryAdd(asset.Name, asset))
            throw new ArgumentException("A script named '" + asset.Name + "' is already cached.");
    }
}
