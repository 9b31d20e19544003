using System.Text;
using System.Text.Json;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Content.Catalog;

/// <summary>
/// The build's runtime settings ("settings.json" in the packaged folder): where remote bundles and catalogs
/// live. The remote load path may name properties as {Full.Name} tokens that the host resolves at run time.
/// </summary>
public sealed class ContentSettings
{
    public const string FileName = "settings.json";
    public const string CatalogFileName = "catalog.json";
    public const string HashFileName = "catalog.hash";
    public const string SignatureFileName = "catalog.sig";
    public const string PackagedListFileName = "FileList.json";
    public const string PackagedBundleFolder = "Android";

    /// <summary>The default cap on a remote catalog and on its signature: far above any real catalog, far below harm.</summary>
    public const int DefaultMaxCatalogBytes = 8 * 1024 * 1024;

    public ContentSettings(string remoteLoadPath, string buildVersion, int maxCatalogBytes = DefaultMaxCatalogBytes)
    {
        RemoteLoadPath = remoteLoadPath;
        BuildVersion = buildVersion;
        MaxCatalogBytes = maxCatalogBytes;
    }

    /// <summary>The base address of remote catalogs and bundles, before token resolution.</summary>
    public string RemoteLoadPath { get; }

    /// <summary>The catalog version that the packaged folder was built with.</summary>
    public string BuildVersion { get; }

    /// <summary>
    /// The most bytes a remote catalog or its signature may have ("maxCatalogBytes"); a longer answer is refused
    /// rather than read into memory.
    /// </summary>
    public int MaxCatalogBytes { get; }

    public static ContentSettings Parse(byte[] json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: not valid JSON: {OneLine.Of(e.Message)}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{source}: the settings must be a JSON object");
            if (JsonText.FindInvalidText(root) is { } bad)
                throw new ContentException($"{source}: the text at {bad} is not valid (invalid UTF-8 or a lone surrogate)");
            var path = OptionalText(root, "remoteLoadPath", source);
            var version = OptionalText(root, "buildVersion", source);
            int max = DefaultMaxCatalogBytes;
            if (root.TryGetProperty("maxCatalogBytes", out var m) && !(m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out max) && max > 0))
                throw new ContentException($"{source}: \"maxCatalogBytes\" must be a whole number of bytes above 0");
            return new ContentSettings(path, version, max);
        }
    }

    private static string OptionalText(JsonElement root, string name, string source)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return "";
        return JsonText.TryGetString(v, out var text)
            ? text
            : throw new ContentException($"{source}: member \"{name}\" must be valid text");
    }

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("remoteLoadPath", RemoteLoadPath);
            w.WriteString("buildVersion", BuildVersion);
            if (MaxCatalogBytes != DefaultMaxCatalogBytes)
                w.WriteNumber("maxCatalogBytes", MaxCatalogBytes);
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// Replaces every {token} through <paramref name="resolver"/>; the result always ends with '/', so a
    /// bundle's address is this plus its primary key.
    /// </summary>
    public string ResolveRemoteLoadPath(Func<string, string?>? resolver)
    {
        var text = RemoteLoadPath;
        var result = new StringBuilder(text.Length + 32);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            if (open < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }
            int close = text.IndexOf('}', open + 1);
            if (close < 0)
                throw new ContentException($"{FileName}: remote load path has an unclosed '{{'");
            result.Append(text, i, open - i);
            var token = text[(open + 1)..close];
            var value = resolver?.Invoke(token)
                ?? throw new ContentException($"{FileName}: remote load path names {{{OneLine.Clip(token)}}}, which the host does not resolve");
            result.Append(value);
            i = close + 1;
        }
        if (result.Length > 0 && result[^1] != '/')
            result.Append('/');
        return result.ToString();
    }
}
