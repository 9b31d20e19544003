namespace Kesta.Content.Providers;

/// <summary>
/// Turns an asset's bytes into the object a load gives. Engine layers register their own kinds (textures,
/// templates, skeleton data) under the catalog's kind names; <see cref="Decode"/> runs on the main thread so
/// that a kind may create engine objects.
/// </summary>
public abstract class AssetKind
{
    /// <summary>The catalog's kind name.</summary>
    public abstract string Name { get; }

    /// <summary>What <see cref="Decode"/> gives; a typed load picks the assets whose kind gives a matching type.</summary>
    public abstract Type ResultType { get; }

    /// <summary>The decoded asset, or null when the bytes are not a valid asset of this kind.</summary>
    public abstract object? Decode(AssetData data);

    /// <summary>Called once the last handle that loaded the asset is released.</summary>
    public virtual void Unload(object asset)
    {
    }
}
