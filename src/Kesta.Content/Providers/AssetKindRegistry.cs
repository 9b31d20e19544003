namespace Kesta.Content.Providers;

/// <summary>The kinds a runtime can decode, by catalog kind name. Registering a name again replaces its kind.</summary>
public sealed class AssetKindRegistry
{
    private readonly Dictionary<string, AssetKind> kinds = new(StringComparer.Ordinal);

    /// <summary>Text assets decoded; every other known kind as raw bytes until its layer registers a decoder.</summary>
    public static AssetKindRegistry CreateDefault()
    {
        var registry = new AssetKindRegistry();
        registry.Register(new TextAssetKind());
        foreach (var name in new[]
        {
            AssetKindNames.Template, AssetKindNames.Texture, AssetKindNames.Sprite, AssetKindNames.Atlas,
            AssetKindNames.Material, AssetKindNames.Audio, AssetKindNames.Font, AssetKindNames.Raw,
        })
        {
            registry.Register(new RawAssetKind(name));
        }
        return registry;
    }

    public void Register(AssetKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        lock (kinds)
            kinds[kind.Name] = kind;
    }

    public AssetKind? Find(string name)
    {
        lock (kinds)
            return kinds.GetValueOrDefault(name);
    }
}
