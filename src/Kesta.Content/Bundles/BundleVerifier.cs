using System.IO.Hashing;
using System.Security.Cryptography;
using Kesta.Content.Catalog;

namespace Kesta.Content.Bundles;

/// <summary>
/// Size, SHA-256 and CRC32 of a bundle against its catalog entry. Incremental, so a download can be checked
/// as it streams instead of reading the file a second time.
/// </summary>
public sealed class BundleVerifier : IDisposable
{
    private readonly IncrementalHash sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly Crc32 crc = new();

    public long Length { get; private set; }

    public void Append(ReadOnlySpan<byte> data)
    {
        sha.AppendData(data);
        crc.Append(data);
        Length += data.Length;
    }

    /// <summary>Null when the bytes match <paramref name="bundle"/>, else the reason.</summary>
    public string? Check(CatalogBundle bundle)
    {
        if (Length != bundle.Size)
            return $"size {Length} where the catalog says {bundle.Size}";
        Span<byte> hash = stackalloc byte[32];
        sha.GetHashAndReset(hash);
        if (!Convert.ToHexStringLower(hash).Equals(bundle.Sha256, StringComparison.Ordinal))
            return "SHA-256 does not match the catalog";
        if (crc.GetCurrentHashAsUInt32() != bundle.Crc32)
            return "CRC32 does not match the catalog";
        return null;
    }

    public static string? Check(ReadOnlySpan<byte> data, CatalogBundle bundle)
    {
        using var verifier = new BundleVerifier();
        verifier.Append(data);
        return verifier.Check(bundle);
    }

    public void Dispose() => sha.Dispose();
}
