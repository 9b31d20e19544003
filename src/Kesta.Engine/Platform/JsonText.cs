using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Platform;

/// <summary>
/// Reads the texts of a parsed JSON document, which may still not be valid text: the parser lets a string hold
/// invalid UTF-8 or a lone surrogate escape ("\ud800"), and reading such a string or member name as .NET text
/// throws. A parser of outside input asks here and turns a false into its own error naming the file.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// Where the first string or member name that is not valid text sits ("$.assets[3].address"), or null when every
    /// one is. Run once after parsing: looking a member up compares it with the names beside it, so one bad name
    /// makes even <see cref="JsonElement.TryGetProperty(string, out JsonElement)"/> throw.
    /// </summary>
    public static string? FindInvalidText(JsonElement root)
    {
        var trail = new List<string>();
        if (IsValid(root, trail))
            return null;
        trail.Reverse();
        return "$" + string.Concat(trail);
    }

    // The trail is built only on the way back from a failure, so a valid document costs no path texts.
    private static bool IsValid(JsonElement e, List<string> trail)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (!TryGetName(p, out var name))
                    {
                        trail.Add(" (a member name)");
                        return false;
                    }
                    if (!IsValid(p.Value, trail))
                    {
                        trail.Add("." + OneLine.Clip(name, 60));
                        return false;
                    }
                }
                return true;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (!IsValid(item, trail))
                    {
                        trail.Add($"[{i}]");
                        return false;
                    }
                    i++;
                }
                return true;
            case JsonValueKind.String:
                return TryGetString(e, out _);
            default:
                return true;
        }
    }

    /// <summary>False when <paramref name="element"/> is not a string or its text is not valid Unicode.</summary>
    public static bool TryGetString(JsonElement element, [NotNullWhen(true)] out string? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.String)
            return false;
        try
        {
            value = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>False when the member's name is not valid Unicode.</summary>
    public static bool TryGetName(JsonProperty property, [NotNullWhen(true)] out string? name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = null;
            return false;
        }
    }

    /// <summary>The element's whole number, false when it is not a number or lies outside <see cref="long"/>.</summary>
    public static bool TryGetInt64(JsonElement element, out long value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out value);
    }

    /// <summary>The element's whole number, false when it is not a number or lies outside <see cref="int"/>.</summary>
    public static bool TryGetInt32(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    /// <summary>The element's number, false when it is not a number or does not fit a finite <see cref="double"/>.</summary>
    public static bool TryGetDouble(JsonElement element, out double value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out value) && double.IsFinite(value);
    }
}
