using System.Text.Json;
using Kesta.Content.Bundles;
using Kesta.Content.Catalog;

namespace Kesta.Content.Cache;

/// <summary>
/// The on-disk cache: verified bundles under "bundles/", unfinished downloads under "partial/" (kept so a
/// later attempt can resume them), the catalog in force under "catalog/", and "state.json" recording which
/// app build and catalog the cache belongs to. Only whole, verified files ever appear under "bundles/".
/// </summary>
public sealed class BundleCache
{
    private const string StateFileName = "state.json";

    // Copies known to match, by size and time stamp, so that asking twice in one start hashes once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long Length, DateTime Written)> verified = new(StringComparer.Ordinal);

    public BundleCache(string root)
    {
        Root = Path.GetFullPath(root);
        BundleFolder = Path.Combine(Root, "bundles");
        PartialFolder = Path.Combine(Root, "partial");
        CatalogFolder = Path.Combine(Root, "catalog");
        Directory.CreateDirectory(BundleFolder);
        Directory.CreateDirectory(PartialFolder);
        Directory.CreateDirectory(CatalogFolder);
    }

    public string Root { get; }

    public string BundleFolder { get; }

    public string PartialFolder { get; }

    public string CatalogFolder { get; }

    public string BundlePath(string primaryKey) => Inside(BundleFolder, primaryKey);

    public string PartialPath(string primaryKey) => Inside(PartialFolder, primaryKey + ".part");

    /// <summary>True when a copy of the right size is present. Size alone: see <see cref="ContainsVerified"/>.</summary>
    public bool Contains(CatalogBundle bundle)
    {
        var info = new FileInfo(BundlePath(bundle.PrimaryKey));
        return info.Exists && info.Length == bundle.Size;
    }

    /// <summary>
    /// True when a copy is present and its bytes match the catalog entry (size, SHA-256, CRC32); a copy that does
    /// not (changed on disk since it was stored) is deleted, so it is fetched again rather than trusted. A copy
    /// is hashed once per cache object while its size and time stamp stay the same.
    /// </summary>
    public bool ContainsVerified(CatalogBundle bundle)
    {
        var path = BundlePath(bundle.PrimaryKey);
        var info = new FileInfo(path);
        if (!info.Exists)
            return false;
        if (verified.TryGetValue(bundle.PrimaryKey, out var seen) && seen == (info.Length, info.LastWriteTimeUtc))
            return true;
        string? reason;
        try
        {
            reason = info.Length == bundle.Size ? HashFile(path, bundle) : $"size {info.Length} where the catalog says {bundle.Size}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (reason is null)
        {
            verified[bundle.PrimaryKey] = (info.Length, info.LastWriteTimeUtc);
            return true;
        }
        verified.TryRemove(bundle.PrimaryKey, out _);
        Kesta.Engine.Logging.Log.Warning($"Content: cached bundle {bundle.PrimaryKey} no longer matches its catalog entry ({reason}); fetching it again");
        TryDelete(path);
        return false;
    }

    /// <summary>Records that the copy just stored under "bundles/" was verified on its way in.</summary>
    internal void MarkVerified(CatalogBundle bundle)
    {
        var info = new FileInfo(BundlePath(bundle.PrimaryKey));
        if (info.Exists)
            verified[bundle.PrimaryKey] = (info.Length, info.LastWriteTimeUtc);
    }

    private static string? HashFile(string path, CatalogBundle bundle)
    {
        using var verifier = new BundleVerifier();
        using var file = File.OpenHandle(path);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 20);
        try
        {
            long position = 0;
            int read;
            while ((read = RandomAccess.Read(file, buffer, position)) > 0)
            {
                verifier.Append(buffer.AsSpan(0, read));
                position += read;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return verifier.Check(bundle);
    }

    /// <summary>The cached bytes when they still match the catalog; a copy that does not is deleted.</summary>
    public byte[]? ReadVerified(CatalogBundle bundle)
    {
        var path = BundlePath(bundle.PrimaryKey);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        if (BundleVerifier.Check(bytes, bundle) is null)
            return bytes;
        verified.TryRemove(bundle.PrimaryKey, out _);
        TryDelete(path);
        return null;
    }

    /// <summary>Deletes every bundle and partial download that <paramref name="keep"/> does not name.</summary>
    public int RemoveStale(IReadOnlySet<string> keep)
    {
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(BundleFolder))
        {
            if (!keep.Contains(Path.GetFileName(file)) && TryDelete(file))
                removed++;
        }
        foreach (var file in Directory.EnumerateFiles(PartialFolder))
        {
            var name = Path.GetFileName(file);
            if (!(name.EndsWith(".part", StringComparison.Ordinal) && keep.Contains(name[..^5])))
                TryDelete(file);
        }
        return removed;
    }

    public CacheState? ReadState()
    {
        try
        {
            var json = File.ReadAllBytes(Path.Combine(Root, StateFileName));
            // A state that lacks a member says no more than one that cannot be read.
            return JsonSerializer.Deserialize(json, ContentJson.Default.CacheState) is { AppBuild: not null, CatalogHash: not null, CatalogVersion: not null } state
                ? state
                : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void WriteState(CacheState state) =>
        WriteAtomically(Path.Combine(Root, StateFileName), JsonSerializer.SerializeToUtf8Bytes(state, ContentJson.Default.CacheState));

    /// <summary>Stores a remote catalog with its signature; the state is written last so a crash leaves the old state.</summary>
    public void SaveCatalog(byte[] catalog, string signature)
    {
        WriteAtomically(Path.Combine(CatalogFolder, ContentSettings.SignatureFileName), System.Text.Encoding.UTF8.GetBytes(signature));
        WriteAtomically(Path.Combine(CatalogFolder, ContentSettings.CatalogFileName), catalog);
    }

    public (byte[] Catalog, string Signature)? LoadCatalog()
    {
        try
        {
            var catalog = File.ReadAllBytes(Path.Combine(CatalogFolder, ContentSettings.CatalogFileName));
            var signature = File.ReadAllText(Path.Combine(CatalogFolder, ContentSettings.SignatureFileName));
            return (catalog, signature);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void ClearCatalog()
    {
        TryDelete(Path.Combine(CatalogFolder, ContentSettings.CatalogFileName));
        TryDelete(Path.Combine(CatalogFolder, ContentSettings.SignatureFileName));
        TryDelete(Path.Combine(Root, StateFileName));
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    internal static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The catalog checked every name already; this is the last line should a caller pass an unchecked one.
    private static string Inside(string folder, string name)
    {
        ContentNames.CheckBundleName(name, "cache");
        var path = Path.GetFullPath(Path.Combine(folder, name));
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException($"cache: bundle name \"{name}\" leaves the cache folder");
        return path;
    }
}
