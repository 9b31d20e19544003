namespace Kesta.Content.Providers;

/// <summary>
/// Where one thing is loaded from: an asset (primary key = its address, kind = its kind name, dependencies =
/// the bundles it needs) or a bundle (primary key = the bundle name, data = <see cref="BundleRequestOptions"/>).
/// </summary>
public sealed class ResourceLocation
{
    public const string BundleKind = "bundle";

    public ResourceLocation(string primaryKey, string internalId, string kind, object? data, IReadOnlyList<ResourceLocation> dependencies)
    {
        PrimaryKey = primaryKey;
        InternalId = internalId;
        Kind = kind;
        Data = data;
        Dependencies = dependencies;
    }

    public string PrimaryKey { get; }

    /// <summary>The address the catalog gives; a location rewrite hook may turn it into another.</summary>
    public string InternalId { get; }

    public string Kind { get; }

    public object? Data { get; }

    public IReadOnlyList<ResourceLocation> Dependencies { get; }

    public bool IsBundle => Data is BundleRequestOptions;

    public override string ToString() => $"{Kind} {PrimaryKey} at {InternalId}";
}
