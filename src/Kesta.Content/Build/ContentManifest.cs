/*
 * Turns the JSON text of a manifest into checked objects for the build. Load reads the file, walks
 * the JSON tree once and returns a ContentManifest holding ManifestGroup objects, each with its
 * ManifestEntry list. Text and Texts check the type of a value before it is used, so a wrong type
 * ends the load instead of becoming a default. The path argument is passed along only to start the
 * error messages. Entry paths and kinds are taken as written; nothing here looks for the files
 * they name.
 */
using System.Text.Json;
using Kesta.Engine.Logging;

namespace Kesta.Content.Build;

/// <summary>
/// "manifest.json" at the top of a content folder: the groups (one bundle each), which paths each holds,
/// the labels of those paths and which groups ship with the app.
/// </summary>
public sealed class ContentManifest
{
    public const string FileName = "manifest.json";
    /// <summary>
    /// Load stores this text with its braces unchanged when the manifest gives no remoteLoadPath;
    /// no placeholder is replaced in this class.
    /// </summary>
    public const string DefaultRemoteLoadPath = "{AddressableEx.AddressableURL.URL}";

    public ContentManifest(string? version, string remoteLoadPath, IReadOnlyList<ManifestGroup> groups)
    {
        Version = version;
        RemoteLoadPath = remoteLoadPath;
        Groups = groups;
    }

    /// <summary>The catalog version; when absent the build derives one from the content.</summary>
    public string? Version { get; }

    public string RemoteLoadPath { get; }

    public IReadOnlyList<ManifestGroup> Groups { get; }

    public static ContentManifest Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read: {e.Message}", e);
        }
        try
        {
            // The document is disposed on return, so only strings and lists copied out of it may
            // go into the result, never a JsonElement.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{path}: the manifest must be a JSON object");
            // Only a missing member gives null. An explicit "version": null is not a JSON string,
            // so Text rejects it.
            string? version = root.TryGetProperty("version", out var v) ? Text(v, path, "version") : null;
            string remote = root.TryGetProperty("remoteLoadPath", out var r) ? Text(r, path, "remoteLoadPath") : DefaultRemoteLoadPath;
            // The array is required but may be empty, which gives a manifest without groups.
            if (!root.TryGetProperty("groups", out var groupsElement) || groupsElement.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{path}: missing array \"groups\"");
            var groups = new List<ManifestGroup>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var g in groupsElement.EnumerateArray())
            {
                var name = g.TryGetProperty("name", out var n) ? Text(n, path, "name") : "";
                // The length test is needed because All is true for an empty string; a missing
                // name arrives here as "" and is rejected too.
                if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                    throw new ContentException($"{path}: group name \"{name}\" must be letters, digits, '_' or '-'");
                // Names compare by exact case, so "ui" and "UI" count as two groups.
                if (!names.Add(name))
                    throw new ContentException($"{path}: group \"{name}\" is defined twice");
                // Only the JSON literal true sets this; a missing member, 1 or the text "true" all
                // give false.
                bool packaged = g.TryGetProperty("packaged", out var p) && p.ValueKind == JsonValueKind.True;
                var groupLabels = g.TryGetProperty("labels", out var gl) ? Texts(gl, path, "labels") : [];
                var entries = new List<ManifestEntry>();
                if (g.TryGetProperty("entries", out var es))
                {
                    if (es.ValueKind != JsonValueKind.Array)
                        throw new ContentException($"{path}: group \"{name}\": \"entries\" must be an array");
                    foreach (var e in es.EnumerateArray())
                    {
                        // An entry may be a bare string, short for an object with only "path";
                        // such an entry has no kind and just the group's labels.
                        var entryPath = e.ValueKind == JsonValueKind.String ? e.GetString()!
                            : e.TryGetProperty("path", out var ep) ? Text(ep, path, "path")
                            : throw new ContentException($"{path}: group \"{name}\": an entry has no \"path\"");
                        var labels = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("labels", out var el) ? Texts(el, path, "labels") : [];
                        string? kind = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("kind", out var ek) ? Text(ek, path, "kind") : null;
                        // Group labels come first and repeats are kept: group ["ui"] with entry
                        // ["ui", "hd"] gives ["ui", "ui", "hd"].
                        entries.Add(new ManifestEntry(entryPath, [.. groupLabels, .. labels], kind));
                    }
                }
                groups.Add(new ManifestGroup(name, packaged, entries));
            }
            return new ContentManifest(version, remote, groups);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: not valid JSON: {OneLine.Of(e.Message)}", e);
        }
    }

    private static string Text(JsonElement e, string path, string member) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException($"{path}: \"{member}\" must be a text");

    /// <summary>
    /// Walks the array twice, first to check every element and then to copy, so one non-string
    /// element rejects the whole list. An empty array is accepted.
    /// </summary>
    private static string[] Texts(JsonElement e, string path, string member) =>
        e.ValueKind == JsonValueKind.Array && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.String)
            ? e.EnumerateArray().Select(x => x.GetString()!).ToArray()
            : throw new ContentException($"{path}: \"{member}\" must be an array of texts");
}
