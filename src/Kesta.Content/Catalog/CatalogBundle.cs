namespace Kesta.Content.Catalog;

/// <summary>One bundle of a catalog with the integrity facts every copy must match before it is used.</summary>
public sealed class CatalogBundle
{
    public CatalogBundle(string primaryKey, long size, string sha256, uint crc32)
    {
        PrimaryKey = primaryKey;
        Size = size;
        Sha256 = sha256;
        Crc32 = crc32;
    }

    /// <summary>The bundle's file name, made of its group and content hash.</summary>
    public string PrimaryKey { get; }

    public long Size { get; }

    /// <summary>Lower-case hex.</summary>
    public string Sha256 { get; }

    public uint Crc32 { get; }
}
