/*
 * Holds the assets and bundles of one content build and converts them from and to JSON. Parse
 * checks the text as a whole, then reads the bundles, then the assets against those bundles, and
 * last the dependencies against the full set of addresses, throwing ContentException at the first
 * thing it refuses. CatalogState builds its look-up tables from the result and leans on these
 * checks: its BundlesFor indexes the bundle table directly, which would throw for an asset whose
 * bundle is not listed. ToJson writes the members Parse reads, so a catalog survives the round
 * trip.
 */
using System.Text.Json;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Content.Catalog;

/// <summary>
/// The list of every asset and every bundle of one content build. Parsing checks every name, so a catalog
/// object that exists is one whose bundles can only ever land inside our folders.
/// </summary>
public sealed class ContentCatalog
{
    /// <summary>
    /// Leaves the sequence at 0, the unnumbered form that ToJson writes without a "sequence"
    /// member.
    /// </summary>
    public ContentCatalog(string version, IReadOnlyList<CatalogAsset> assets, IReadOnlyList<CatalogBundle> bundles)
        : this(version, assets, bundles, 0)
    {
    }

    /// <summary>
    /// Refuses only a negative sequence. Name, duplicate and reference checks happen in Parse, so
    /// code that builds a catalog directly must bring lists that already meet them. The lists are
    /// kept by reference, and WithSequence shares them between catalogs, so they must not change
    /// afterwards.
    /// </summary>
    public ContentCatalog(string version, IReadOnlyList<CatalogAsset> assets, IReadOnlyList<CatalogBundle> bundles, long sequence)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sequence);
        Version = version;
        Assets = assets;
        Bundles = bundles;
        Sequence = sequence;
    }

    public string Version { get; }

    /// <summary>
    /// Grows with every build whose catalog changed; 0 for a catalog written before builds numbered them.
    /// Signed with the rest, so a replayed older catalog cannot claim to be newer.
    /// </summary>
    public long Sequence { get; }

    /// <summary>The same catalog under another sequence number.</summary>
    public ContentCatalog WithSequence(long sequence) => new(Version, Assets, Bundles, sequence);

    public IReadOnlyList<CatalogAsset> Assets { get; }

    public IReadOnlyList<CatalogBundle> Bundles { get; }

    /// <summary>Parses and checks a catalog; <paramref name="source"/> names it in error messages.</summary>
    public static ContentCatalog Parse(ReadOnlyMemory<byte> utf8Json, string source)
    {
        JsonDocument document;
        try
        {
            // Parse over the caller's memory: ParseValue would copy a large catalog into a fresh array each time.
            document = JsonDocument.Parse(utf8Json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: not valid JSON: {OneLine.Of(e.Message)}", e);
        }

        // The parsed document reads from the caller's bytes, which must stay unchanged until Parse
        // returns. The catalog itself keeps only strings and numbers copied out of it, so it
        // outlives both the document and the buffer.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{source}: the catalog must be a JSON object");
            // Checked once for the whole document, so every text read below is valid.
            if (JsonText.FindInvalidText(root) is { } bad)
                throw new ContentException($"{source}: the text at {bad} is not valid (invalid UTF-8 or a lone surrogate)");
            var version = RequiredString(root, "version", source);
            // A missing member leaves 0, because the && stops before the read. A member that is
            // present must be valid: -1 is refused, not treated as 0.
            long sequence = 0;
            if (root.TryGetProperty("sequence", out var seq) && !(JsonText.TryGetInt64(seq, out sequence) && sequence >= 0))
                throw new ContentException($"{source}: member \"sequence\" must be a whole number of at least 0");

            // Bundles come before assets because each asset's bundle name is looked up in
            // bundleKeys.
            var bundleArray = RequiredArray(root, "bundles", source);
            var bundles = new List<CatalogBundle>(bundleArray.GetArrayLength());
            var bundleKeys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var b in bundleArray.EnumerateArray())
            {
                var key = RequiredString(b, "primaryKey", source);
                ContentNames.CheckBundleName(key, source);
                if (!bundleKeys.Add(key))
                    throw new ContentException($"{source}: bundle \"{key}\" is listed twice");
                // RequiredString above has already shown that b is an object; on any other kind of
                // element TryGetProperty would throw InvalidOperationException instead of a
                // ContentException.
                var size = b.TryGetProperty("size", out var s) && JsonText.TryGetInt64(s, out var sv) && sv >= 0
                    ? sv
                    : throw new ContentException($"{source}: bundle \"{key}\" has no valid size (a whole number of bytes)");
                var sha = RequiredString(b, "sha256", source);
                // A SHA-256 is 32 bytes, so 64 hex digits. Either case is accepted here and
                // lowered when the bundle is made, giving the same form as
                // CatalogSignature.HashOf.
                if (sha.Length != 64 || !sha.All(Uri.IsHexDigit))
                    throw new ContentException($"{source}: bundle \"{key}\" has no valid sha256");
                // TryGetUInt32 throws on an element that is not a number, hence the kind check
                // first. It returns false for a negative, fractional or larger value than
                // 4294967295.
                var crc = b.TryGetProperty("crc32", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetUInt32(out var cv)
                    ? cv
                    : throw new ContentException($"{source}: bundle \"{key}\" has no valid crc32");
                bundles.Add(new CatalogBundle(key, size, sha.ToLowerInvariant(), crc));
            }

            var assetArray = RequiredArray(root, "assets", source);
            var assets = new List<CatalogAsset>(assetArray.GetArrayLength());
            var addresses = new HashSet<string>(StringComparer.Ordinal);
            foreach (var a in assetArray.EnumerateArray())
            {
                var address = RequiredString(a, "address", source);
                ContentNames.CheckAddress(address, source);
                if (!addresses.Add(address))
                    throw new ContentException($"{source}: asset \"{address}\" is listed twice");
                var bundle = RequiredString(a, "bundle", source);
                if (!bundleKeys.Contains(bundle))
                    throw new ContentException($"{source}: asset \"{address}\" names bundle \"{OneLine.Clip(bundle)}\", which the catalog does not list");
                // A missing name, or one that is not a text, falls back to the address:
                // "ui/panel.v2.json" gives "panel.v2", as only the last extension is cut. Labels
                // and dependencies may be absent and are then empty.
                assets.Add(new CatalogAsset(
                    address,
                    a.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : ContentNames.NameOf(address),
                    RequiredString(a, "kind", source),
                    StringArray(a, "labels", source),
                    bundle,
                    StringArray(a, "dependencies", source)));
            }

            // Needs a second pass, since an asset may depend on one listed after it. Cycles are
            // not refused here; CatalogState.BundlesFor copes with them by skipping addresses it
            // has already seen.
            foreach (var asset in assets)
            {
                foreach (var dependency in asset.Dependencies)
                {
                    if (!addresses.Contains(dependency))
                        throw new ContentException($"{source}: asset \"{asset.Address}\" depends on \"{OneLine.Clip(dependency)}\", which the catalog does not list");
                }
            }

            return new ContentCatalog(version, assets, bundles, sequence);
        }
    }

    /// <summary>Indented JSON in the order of the lists, so that equal catalogs are equal bytes.</summary>
    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        // The inner using must end before the newline is written below: disposing the writer
        // flushes its buffered JSON into the stream, which stays open.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("version", Version);
            // Left out at 0, which Parse reads back as 0.
            if (Sequence > 0)
                w.WriteNumber("sequence", Sequence);
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("address", a.Address);
                w.WriteString("name", a.Name);
                w.WriteString("kind", a.Kind);
                w.WriteStartArray("labels");
                foreach (var l in a.Labels)
                    w.WriteStringValue(l);
                w.WriteEndArray();
                w.WriteString("bundle", a.Bundle);
                w.WriteStartArray("dependencies");
                foreach (var d in a.Dependencies)
                    w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("bundles");
            foreach (var b in Bundles)
            {
                w.WriteStartObject();
                w.WriteString("primaryKey", b.PrimaryKey);
                w.WriteNumber("size", b.Size);
                w.WriteString("sha256", b.Sha256);
                w.WriteNumber("crc32", b.Crc32);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // This newline is part of the bytes that get hashed and signed, so dropping it would
        // change both.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// An empty text passes; callers that need more, such as a bundle name, check it themselves.
    /// Testing for an object first turns a stray array item like 5 into a ContentException.
    /// </summary>
    private static string RequiredString(JsonElement e, string name, string source)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String)
            return v.GetString()!;
        throw new ContentException($"{source}: missing text member \"{name}\"");
    }

    /// <summary>
    /// An empty array passes, but a missing one is an error, unlike in StringArray. The returned
    /// element is usable only while its document is open.
    /// </summary>
    private static JsonElement RequiredArray(JsonElement e, string name, string source)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array)
            return v;
        throw new ContentException($"{source}: missing array member \"{name}\"");
    }

    /// <summary>
    /// Only an absent member gives an empty list; an explicit null is refused because its kind is
    /// not Array.
    /// </summary>
    private static string[] StringArray(JsonElement e, string name, string source)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v))
            return [];
        if (v.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{source}: member \"{name}\" must be an array of texts");
        var result = new string[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new ContentException($"{source}: member \"{name}\" must be an array of texts");
            result[i++] = item.GetString()!;
        }
        return result;
    }
}
