namespace Kesta.Content.Catalog;

/// <summary>One asset of a catalog: where it is, what it is, how it is found, and what it needs.</summary>
public sealed class CatalogAsset
{
    public CatalogAsset(string address, string name, string kind, IReadOnlyList<string> labels, string bundle, IReadOnlyList<string> dependencies)
    {
        Address = address;
        Name = name;
        Kind = kind;
        Labels = labels;
        Bundle = bundle;
        Dependencies = dependencies;
    }

    public string Address { get; }

    public string Name { get; }

    /// <summary>The registered kind name ("text", "template", "texture", ...).</summary>
    public string Kind { get; }

    public IReadOnlyList<string> Labels { get; }

    /// <summary>Primary key of the bundle that holds the asset's bytes.</summary>
    public string Bundle { get; }

    /// <summary>Addresses of the assets this one refers to (a template's textures, a material's textures).</summary>
    public IReadOnlyList<string> Dependencies { get; }
}
