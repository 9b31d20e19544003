using System.Text.Json;
using Kesta.Content;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Logging;

namespace Kesta.Host.Assets;

/// <summary>
/// Reading the small JSON files of the host's asset kinds, with errors that name the asset and the property, and
/// numbers and colours written as the engine's scene files write them.
/// </summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonDocument Parse(AssetData data)
    {
        try
        {
            var doc = JsonDocument.Parse(data.Bytes, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException(data.Address + ": expected a JSON object");
            return doc;
        }
        catch (JsonException e)
        {
            throw new ContentException(data.Address + ": not valid JSON: " + OneLine.Of(e.Message), e);
        }
    }

    /// <summary>Refuses properties the kind does not know, so a misspelt one fails the load instead of vanishing.</summary>
    public static void OnlyKnown(AssetData data, JsonElement root, params string[] known)
    {
        foreach (var p in root.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
                throw new ContentException($"{data.Address}: unknown property \"{p.Name}\" (expected {string.Join(", ", known)})");
        }
    }

    public static string Text(AssetData data, JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw Bad(data, what, "a non-empty string");

    public static float Number(AssetData data, JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Bad(data, what, "a number");

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers; missing ones are left 0.</summary>
    public static float[] Numbers(AssetData data, JsonElement v, string what, int min, int max)
    {
        string expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Bad(data, what, expected);
        var result = new float[max];
        int i = 0;
        foreach (var item in v.EnumerateArray())
            result[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Bad(data, what, expected);
        return result;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", [r, g, b] or [r, g, b, a].</summary>
    public static Color Colour(AssetData data, JsonElement v, string what)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString(), out var c) ? c : throw Bad(data, what, "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        var f = Numbers(data, v, what, 3, 4);
        return new Color(f[0], f[1], f[2], v.GetArrayLength() == 3 ? 1f : f[3]);
    }

    public static ContentException Bad(AssetData data, string what, string expected) =>
        new($"{data.Address}: {what} must be {expected}");
}
