using System.Text.Json;
using Kesta.Content.Bundles;
using Kesta.Content.Catalog;

namespace Kesta.Content.Cache;

/// <summary>
/// The on-disk cache: verified bundles under "bundles/", unfinished downloads under "partial/" (kept so a
/// later attempt can resume them), catalogs under "catalog/HASH/" (each with its signature), and "state.json"
/// recording which app build and which catalog is in force. Only whole, verified files ever appear under
/// "bundles/".
/// </summary>
/// <remarks>
/// A catalog update is staged in a folder of its own and put in force by rewriting "state.json", one rename: a kill
/// or a full disk at any moment leaves the old state naming the old, complete folder, or the new state naming the
/// new, complete one; never a catalog beside the signature or state of another.
/// </remarks>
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
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Puts the state in force in one step; what it names must be complete on disk already.</summary>
    public void WriteState(CacheState state) =>
        WriteAtomically(Path.Combine(Root, StateFileName), JsonSerializer.SerializeToUtf8Bytes(state, ContentJson.Default.CacheState));

    /// <summary>
    /// Stores a remote catalog with its signature in the folder of its hash, where it waits to be put in force by
    /// <see cref="WriteState"/>. On failure nothing of it is left behind.
    /// </summary>
    public void StageCatalog(string hash, byte[] catalog, string signature)
    {
        var folder = CatalogFolderOf(hash);
        try
        {
            Directory.CreateDirectory(folder);
            WriteAtomically(Path.Combine(folder, ContentSettings.SignatureFileName), System.Text.Encoding.UTF8.GetBytes(signature));
            WriteAtomically(Path.Combine(folder, ContentSettings.CatalogFileName), catalog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DropCatalog(hash);
            throw;
        }
    }

    /// <summary>The catalog and signature stored under <paramref name="hash"/>; null when either is missing.</summary>
    public (byte[] Catalog, string Signature)? LoadCatalog(string hash)
    {
        var folder = CatalogFolderOf(hash);
        if (!Directory.Exists(folder))
            folder = CatalogFolder; // a cache written before catalogs had folders of their own
        try
        {
            var catalog = File.ReadAllBytes(Path.Combine(folder, ContentSettings.CatalogFileName));
            var signature = File.ReadAllText(Path.Combine(folder, ContentSettings.SignatureFileName));
            return (catalog, signature);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Deletes a staged catalog that will not be put in force.</summary>
    public void DropCatalog(string hash)
    {
        try
        {
            var folder = CatalogFolderOf(hash);
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Deletes every stored catalog but the one of <paramref name="keepHash"/> (none when null), and stray temporary files.</summary>
    public void RemoveOtherCatalogs(string? keepHash)
    {
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(CatalogFolder))
            {
                if (!string.Equals(Path.GetFileName(folder), keepHash, StringComparison.Ordinal))
                    DropCatalog(Path.GetFileName(folder));
            }
            foreach (var file in Directory.EnumerateFiles(CatalogFolder))
                TryDelete(file);
            foreach (var file in Directory.EnumerateFiles(Root, "*" + TempSuffix))
                TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void ClearCatalog()
    {
        TryDelete(Path.Combine(Root, StateFileName));
        RemoveOtherCatalogs(null);
    }

    private const string TempSuffix = ".tmp";

    private string CatalogFolderOf(string hash)
    {
        // Hashes are computed here, never read from outside; still, a name that is not one never becomes a path.
        if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigitLower))
            throw new ContentException($"cache: \"{hash}\" is not a catalog hash");
        return Path.Combine(CatalogFolder, hash);
    }

    /// <summary>
    /// Writes a file whole or not at all: into a temporary file of this writer's own, flushed to the disk, then
    /// renamed over the target. A failure (a full disk) removes the temporary file and leaves the target as it was.
    /// </summary>
    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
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
