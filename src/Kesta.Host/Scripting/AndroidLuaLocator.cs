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
    // Module name to the script's address in the content source ("Assets/Lua/Board.lua"): the chunk's name, so that
    // errors and tracebacks name the file a script author edits rather than the module.
    private readonly Dictionary<string, string> addresses = new(StringComparer.Ordinal);
    private ContentHandle? loaded;

    /// <summary>The content runtime the scripts come from; the boot attaches it through the locator container.</summary>
    public ContentRuntime? Content { get; set; }

    public override byte[]? LoadFileContent(ref string name)
    {
        if (!cache.TryGetValue(name, out var asset))
            return null;
        if (addresses.TryGetValue(name, out var address))
            name = ChunkName(address);
        return asset.Bytes;
    }

    /// <summary>The address of every script of <paramref name="content"/> by module name (the first of a name wins).</summary>
    internal static Dictionary<string, string> ScriptAddresses(ContentRuntime content)
    {
        var addresses = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var location in content.Locate([LuaLabel], MergeMode.Union, typeof(TextAsset)))
            addresses.TryAdd(System.IO.Path.GetFileNameWithoutExtension(location.PrimaryKey), location.PrimaryKey);
        return addresses;
    }

    /// <summary>The chunk name of the script at <paramref name="address"/>: Lua prints it as the file's path.</summary>
    public static string ChunkName(string address) => "@" + address;

    /// <summary>The cached scripts by module name.</summary>
    internal IEnumerable<(string Name, byte[] Bytes)> Scripts => cache.Select(p => (p.Key, p.Value.Bytes));

    /// <summary>Puts a script's new text in place of the cached one, for a reload that swapped it in.</summary>
    internal void Replace(string name, string address, byte[] bytes)
    {
        cache[name] = new TextAsset(name, bytes);
        addresses[name] = address;
    }

    /// <summary>Drops every cached script, so that a restart of the scripts caches them afresh.</summary>
    internal void Forget()
    {
        loaded?.Release();
        loaded = null;
        cache.Clear();
        addresses.Clear();
    }

    public override void LoadAllLuaFiles(Action? callBack)
    {
        var content = Content ?? throw new InvalidOperationException("No content runtime is attached to the script locator.");
        foreach (var (name, address) in ScriptAddresses(content))
            addresses.TryAdd(name, address);
        // Held while these scripts are in use; a restart of the scripts gives it back (the cached bytes are copies,
        // so they stay valid either way).
        var handle = loaded = content.LoadAssets<TextAsset>([LuaLabel], Cache, MergeMode.Union);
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
