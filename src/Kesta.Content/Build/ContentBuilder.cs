/*
 * Plans the whole build in memory before it touches the output. Build matches the source files to
 * manifest groups, checks key and scripts, packs each group into a bundle named by its content
 * hash, and assembles a sorted catalog from them. It then reads the catalog of the previous build
 * to choose the sequence number, serializes and signs the new one, and only then lets WriteOutput
 * clear and refill both folders. That read must stay ahead of the write, which deletes the old
 * catalog. Failures to read a source file or write the output surface as ContentException.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kesta.Content.Bundles;
using Kesta.Content.Catalog;
using Kesta.Content.Providers;
using Kesta.Engine.Logging;

namespace Kesta.Content.Build;

/// <summary>
/// Turns a content folder into the files of a content build:
/// <c>OUT/remote/</c> (catalog, hash file, signature and every bundle: what a content host serves at the
/// remote load path) and <c>OUT/packaged/</c> (settings, catalog, "FileList.json" and the shipped bundles
/// under "Android/": what is copied into the app's runtime folder).
/// </summary>
public static class ContentBuilder
{
    /// <summary>
    /// Names both the folder that is written and the place where the next build looks for the
    /// previous catalog, so renaming it restarts automatic sequence numbers at 1 for existing
    /// output folders.
    /// </summary>
    public const string RemoteFolderName = "remote";
    public const string PackagedFolderName = "packaged";

    public static ContentBuildResult Build(string sourceFolder, string outputFolder, string? signingKeyPem, TextWriter? progress = null)
        => Build(sourceFolder, outputFolder, signingKeyPem, progress, sequence: null);

    /// <summary>
    /// Builds with the catalog's sequence number set to <paramref name="sequence"/>, or, when null, one above the
    /// previous build in <paramref name="outputFolder"/> if the catalog changed (the same number if it did not,
    /// so that a rebuild of the same input gives the same bytes; 1 for a first build). Clients refuse a remote
    /// catalog whose number is lower than the one they run, so the output folder carries the build history:
    /// keep it, or pass the number.
    /// </summary>
    /// <param name="checkScript">
    /// Compiles a script (its full path, its bytes) and gives its error, or null when it compiles. Every <c>.lua</c>
    /// file is checked, and the signing key too, before anything is written: a build never fails half-way for either.
    /// </param>
    public static ContentBuildResult Build(string sourceFolder, string outputFolder, string? signingKeyPem, TextWriter? progress, long? sequence,
        Func<string, byte[], string?>? checkScript = null)
    {
        // Null passes this test, since a null value matches no relational pattern, and is resolved
        // later by NextSequence.
        if (sequence is < 1)
            throw new ContentException($"catalog sequence {sequence}: must be at least 1");
        // Both paths are made absolute first because the test for an output folder inside the
        // source compares them as text.
        sourceFolder = Path.GetFullPath(sourceFolder);
        outputFolder = Path.GetFullPath(outputFolder);
        if (!Directory.Exists(sourceFolder))
            throw new ContentException($"{sourceFolder}: content folder does not exist");
        var manifestPath = Path.Combine(sourceFolder, ContentManifest.FileName);
        var manifest = ContentManifest.Load(manifestPath);
        // The separator keeps a sibling out: "/a/content-out" starts with "/a/content" but not
        // with "/a/content/".
        var outputInsideSource = outputFolder.StartsWith(sourceFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

        // Addresses are paths relative to the source with '/' on every platform, in ordinal order.
        // The root manifest is left out, and so is an output folder inside the source, or a folder
        // entry could pack the previous build into the next one.
        var files = Directory.EnumerateFiles(sourceFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(sourceFolder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(a => a != ContentManifest.FileName && !(outputInsideSource && Path.Combine(sourceFolder, a).StartsWith(outputFolder, StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal)
            .ToArray();

        var planned = PlanAssets(manifest, files, manifestPath);
        if (signingKeyPem is not null)
            CatalogSignature.CheckSigningKey(signingKeyPem);
        if (checkScript is not null)
            CheckScripts(sourceFolder, planned.Select(p => p.Address), checkScript);
        var assetsByGroup = planned.GroupBy(p => p.Group).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        // Holds planned assets only, so a reference to a file that no group packs does not become
        // a dependency.
        var addresses = planned.Select(p => p.Address).ToHashSet(StringComparer.Ordinal);

        var bundles = new List<(ManifestGroup Group, CatalogBundle Bundle, byte[] Bytes)>();
        var assets = new List<CatalogAsset>();
        int step = 0;
        // Keeps manifest order and drops groups that own no asset, so no empty bundle is written.
        var groups = manifest.Groups.Where(g => assetsByGroup.ContainsKey(g.Name)).ToArray();
        foreach (var group in groups)
        {
            step++;
            var members = assetsByGroup[group.Name];
            var contents = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var asset in members)
            {
                var path = Path.Combine(sourceFolder, asset.Address);
                var bytes0 = ReadSource(path);
                // An atlas is stored in expanded form. The expanded bytes are the ones that get
                // hashed, packed and later searched for references, not those of the source file.
                contents[asset.Address] = asset.Kind == AssetKindNames.Atlas
                    ? AtlasSource.Expand(bytes0, path, addresses, a => ReadSource(Path.Combine(sourceFolder, a)))
                    : bytes0;
            }
            var bytes = BundleFile.Write(contents);
            var sha = Convert.ToHexStringLower(SHA256.HashData(bytes));
            // The first 32 of the 64 hex digits go into the name, so a group "ui" gives "ui_", 32
            // digits and ".bundle". Any changed byte in the bundle gives a new name, while the
            // catalog entry keeps the full hash for verification.
            var key = $"{group.Name}_{sha[..32]}.bundle";
            var bundle = new CatalogBundle(key, bytes.Length, sha, System.IO.Hashing.Crc32.HashToUInt32(bytes));
            bundles.Add((group, bundle, bytes));
            foreach (var asset in members)
            {
                // Only kinds that refer by address are parsed as JSON; other assets get no
                // dependencies and may hold any bytes.
                var deps = AssetKindRules.RefersByAddress(asset.Kind)
                    ? FindReferences(contents[asset.Address], addresses, asset.Address, Path.Combine(sourceFolder, asset.Address))
                    : [];
                assets.Add(new CatalogAsset(asset.Address, ContentNames.NameOf(asset.Address), asset.Kind, asset.Labels, key, deps));
            }
            // The catalog counts as the last step: three groups print [1/4] to [3/4], and the
            // catalog line prints [4/4].
            progress?.WriteLine($"[{step}/{groups.Length + 1}] {key}: {members.Count} assets, {bytes.Length} bytes{(group.Packaged ? ", packaged" : "")}");
        }

        // Assets and bundles are both sorted ordinally, so reordering the groups in the manifest
        // does not change the catalog bytes and does not raise the sequence.
        assets.Sort((a, b) => string.CompareOrdinal(a.Address, b.Address));
        var bundleList = bundles.Select(b => b.Bundle).OrderBy(b => b.PrimaryKey, StringComparer.Ordinal).ToArray();
        // Without a version in the manifest, it is the first 16 hex digits of a hash over the
        // sorted bundle names. Those names carry content hashes, so changed content changes the
        // version; a changed label alone does not, though it still raises the sequence.
        var version = manifest.Version
            ?? Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", bundleList.Select(b => b.PrimaryKey)))))[..16];
        var catalog = new ContentCatalog(version, assets, bundleList);
        // Must run before WriteOutput, which deletes this file along with its folder.
        var previous = ReadPreviousCatalog(Path.Combine(outputFolder, RemoteFolderName, ContentSettings.CatalogFileName));
        catalog = catalog.WithSequence(sequence ?? NextSequence(previous, catalog));
        // Only a warning: an explicitly passed lower number is still built.
        if (previous is not null && catalog.Sequence < previous.Sequence)
            progress?.WriteLine($"warning: catalog sequence {catalog.Sequence} is lower than {previous.Sequence} of the previous build; clients that ran that build will refuse this one");
        // Serialized once, after the sequence is set. The hash, the signature and the files in
        // both folders must all cover exactly these bytes.
        var catalogBytes = catalog.ToJson();
        var hash = CatalogSignature.HashOf(catalogBytes);
        var signature = signingKeyPem is null ? null : CatalogSignature.Sign(catalogBytes, signingKeyPem);

        var remote = Path.Combine(outputFolder, RemoteFolderName);
        var packaged = Path.Combine(outputFolder, PackagedFolderName);
        string[] packagedKeys;
        try
        {
            packagedKeys = WriteOutput(remote, packaged, bundles, catalogBytes, hash, signature, new ContentSettings(manifest.RemoteLoadPath, version));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // ContentBuildCommand turns only ContentException into its one-line error, so file
            // system errors are wrapped here.
            throw new ContentException($"{outputFolder}: the build cannot be written there: {e.Message}", e);
        }

        progress?.WriteLine($"[{groups.Length + 1}/{groups.Length + 1}] catalog {version} (sequence {catalog.Sequence}): {assets.Count} assets in {bundleList.Length} bundles, {packagedKeys.Length} packaged, {(signature is null ? "NOT signed: remote updates of it will be refused" : "signed")}");
        return new ContentBuildResult(catalog, hash, signature is not null, remote, packaged);
    }

    private static string[] WriteOutput(string remote, string packaged, List<(ManifestGroup Group, CatalogBundle Bundle, byte[] Bytes)> bundles,
        byte[] catalogBytes, string hash, string? signature, ContentSettings settings)
    {
        // Bundle names change with their content, so without clearing, bundles of earlier builds
        // would pile up beside the new ones.
        ResetFolder(remote);
        ResetFolder(packaged);
        Directory.CreateDirectory(Path.Combine(packaged, ContentSettings.PackagedBundleFolder));
        // Both folders get the same catalog, so the packaged one can name bundles that exist only
        // in the remote folder; the packaged list written below tells which ones were shipped.
        foreach (var folder in new[] { remote, packaged })
        {
            File.WriteAllBytes(Path.Combine(folder, ContentSettings.CatalogFileName), catalogBytes);
            File.WriteAllText(Path.Combine(folder, ContentSettings.HashFileName), hash);
            if (signature is not null)
                File.WriteAllText(Path.Combine(folder, ContentSettings.SignatureFileName), signature);
        }
        foreach (var (group, bundle, bytes) in bundles)
        {
            File.WriteAllBytes(Path.Combine(remote, bundle.PrimaryKey), bytes);
            if (group.Packaged)
                File.WriteAllBytes(Path.Combine(packaged, ContentSettings.PackagedBundleFolder, bundle.PrimaryKey), bytes);
        }
        var packagedKeys = bundles.Where(b => b.Group.Packaged).Select(b => b.Bundle.PrimaryKey).Order(StringComparer.Ordinal).ToArray();
        File.WriteAllBytes(Path.Combine(packaged, ContentSettings.PackagedListFileName), JsonSerializer.SerializeToUtf8Bytes(packagedKeys, ContentJson.Default.StringArray));
        File.WriteAllBytes(Path.Combine(packaged, ContentSettings.FileName), settings.ToJson());
        return packagedKeys;
    }

    /// <summary>
    /// A null result makes NextSequence start again at 1 and leaves Build nothing to compare for
    /// its lower-number warning.
    /// </summary>
    private static ContentCatalog? ReadPreviousCatalog(string path)
    {
        try
        {
            return File.Exists(path) ? ContentCatalog.Parse(File.ReadAllBytes(path), path) : null;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            // A spoilt earlier output is replaced; it cannot say which number came last.
            return null;
        }
    }

    private static long NextSequence(ContentCatalog? previous, ContentCatalog catalog)
    {
        if (previous is null)
            return 1;
        // The new catalog has no number yet, so the old one is compared with its number set to 0;
        // otherwise the number alone would make them differ.
        var same = previous.WithSequence(0).ToJson().AsSpan().SequenceEqual(catalog.ToJson());
        // With a previous number of 7, an unchanged catalog stays at 7 and a changed one gets 8.
        // An unchanged catalog numbered 0 is lifted to 1, the lowest number Build accepts.
        return same ? Math.Max(1, previous.Sequence) : previous.Sequence + 1;
    }

    private sealed record PlannedAsset(string Address, string Group, string Kind, string[] Labels);

    private static List<PlannedAsset> PlanAssets(ContentManifest manifest, string[] files, string manifestPath)
    {
        // Maps each address to its one group. Kind stays null until an entry names one, which
        // leaves the choice to the extension at the end.
        var owner = new Dictionary<string, (string Group, string? Kind, SortedSet<string> Labels)>(StringComparer.Ordinal);
        foreach (var group in manifest.Groups)
        {
            foreach (var entry in group.Entries)
            {
                var matcher = Matcher(entry.Path);
                var matched = files.Where(matcher).ToArray();
                if (matched.Length == 0)
                    throw new ContentException($"{manifestPath}: group \"{group.Name}\": \"{entry.Path}\" matches no file");
                foreach (var address in matched)
                {
                    ContentNames.CheckAddress(address, manifestPath);
                    if (owner.TryGetValue(address, out var existing))
                    {
                        if (existing.Group != group.Name)
                            throw new ContentException($"{address}: is in group \"{existing.Group}\" and in group \"{group.Name}\"; a file belongs to one group");
                        // Several entries of one group may match the same file: their labels add
                        // up, and the last kind given wins. The set is shared with the stored
                        // tuple, so this needs no write-back; the kind sits in a copied tuple and
                        // does.
                        existing.Labels.UnionWith(entry.Labels);
                        if (entry.Kind is not null)
                            owner[address] = (existing.Group, entry.Kind, existing.Labels);
                    }
                    else
                    {
                        // A set of its own, so that merging labels later does not alter the
                        // manifest entry.
                        owner[address] = (group.Name, entry.Kind, new SortedSet<string>(entry.Labels, StringComparer.Ordinal));
                    }
                }
            }
        }
        return owner.OrderBy(o => o.Key, StringComparer.Ordinal)
            .Select(o => new PlannedAsset(o.Key, o.Value.Group, o.Value.Kind ?? AssetKindRules.KindOf(o.Key), [.. o.Value.Labels]))
            .ToList();
    }

    private static Func<string, bool> Matcher(string path)
    {
        // The slash stays in the prefix, so "Fonts/" does not match "FontsOld/a.ttf".
        if (path.EndsWith('/'))
            return a => a.StartsWith(path, StringComparison.Ordinal);
        if (!path.Contains('*') && !path.Contains('?'))
            return a => a == path;
        var pattern = "^" + Regex.Escape(path)
            .Replace(@"\*\*/", "(.*/)?", StringComparison.Ordinal)
            .Replace(@"\*\*", ".*", StringComparison.Ordinal)
            .Replace(@"\*", "[^/]*", StringComparison.Ordinal)
            .Replace(@"\?", "[^/]", StringComparison.Ordinal) + "$";
        var regex = new Regex(pattern, RegexOptions.CultureInvariant);
        return regex.IsMatch;
    }

    // Every text value of the JSON that is the address of another asset of the build.
    private static string[] FindReferences(byte[] json, HashSet<string> addresses, string self, string path)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
                // Property names are a different token type, so an address used as a key does not
                // count as a reference.
                if (reader.TokenType == JsonTokenType.String)
                {
                    var text = reader.GetString();
                    // The whole value must equal an address: "Maps/a.json" counts, "see
                    // Maps/a.json" does not. An asset naming itself is skipped, so it never
                    // depends on itself.
                    if (text is not null && text != self && addresses.Contains(text))
                        found.Add(text);
                }
            }
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: not valid JSON: {OneLine.Of(e.Message)}", e);
        }
        return [.. found];
    }

    private static void CheckScripts(string sourceFolder, IEnumerable<string> addresses, Func<string, byte[], string?> checkScript)
    {
        // All scripts are checked before failing, so the message can give the first error and the
        // number of others: three failures end in "(and 2 more scripts that do not compile)".
        var errors = new List<string>();
        foreach (var address in addresses.Where(a => a.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)))
        {
            var path = Path.Combine(sourceFolder, address);
            // Line breaks are flattened because the command reports a failure as one line.
            if (checkScript(path, ReadSource(path)) is { } error)
                errors.Add(error.ReplaceLineEndings(" "));
        }
        if (errors.Count > 0)
            throw new ContentException(errors[0] + (errors.Count > 1 ? $" (and {errors.Count - 1} more scripts that do not compile)" : ""));
    }

    private static byte[] ReadSource(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read: {e.Message}", e);
        }
    }

    private static void ResetFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
    }
}
