/*
 * Turns the JSON text of a device profile into a DeviceProfile; Parse, and through it Load, ends
 * up in ParseCore. The small readers below share one rule: a missing property gives the fallback,
 * while a present one of the wrong kind, null included, throws a FormatException naming the file
 * and the property. Properties that are not looked up are ignored.
 */
using System.Text.Json;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Platform;

public sealed partial class DeviceProfile
{
    private static DeviceProfile ParseCore(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            // Profiles may be written by hand with comments and trailing commas, which strict JSON
            // would refuse.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{fileName}: not valid JSON: {OneLine.Of(e.Message)}", e);
        }
        // The elements read below are only valid until the document is disposed, so the profile
        // takes plain numbers, enums and strings from them and keeps no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{fileName}: a device profile is a JSON object.");
            // Size is read first because the safe area takes its defaults and its limits from it.
            int width = Int(root, "width", 1080, fileName);
            int height = Int(root, "height", 2400, fileName);
            if (width <= 0 || height <= 0)
                throw new FormatException($"{fileName}: width and height must be positive.");
            var safe = new Rect(0, 0, width, height);
            if (root.TryGetProperty("safeArea", out var sa))
            {
                if (sa.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"{fileName}: \"safeArea\" is an object with x, y, width and height.");
                // A missing width or height means the full screen size, not what is left beyond x
                // or y. On a 1080 x 2400 screen, {"y": 100} alone reaches up to 2500 and is
                // refused below; it needs "height": 2300 as well.
                safe = new Rect(Float(sa, "x", 0, fileName), Float(sa, "y", 0, fileName), Float(sa, "width", width, fileName), Float(sa, "height", height, fileName));
                // Touching the screen edge is allowed, and so is an area of zero size.
                if (safe.X < 0 || safe.Y < 0 || safe.Width < 0 || safe.Height < 0 || safe.XMax > width || safe.YMax > height)
                    throw new FormatException($"{fileName}: \"safeArea\" must lie inside the {width} x {height} screen.");
            }
            var facts = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("deviceFacts", out var df))
            {
                if (df.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"{fileName}: \"deviceFacts\" is an object of text values.");
                foreach (var p in df.EnumerateObject())
                {
                    // Numbers and booleans keep their spelling in the file, so 1.50 stays "1.50"
                    // and true becomes "true". If a name occurs twice, the later value wins; null,
                    // arrays and objects are refused.
                    facts[p.Name] = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString()!,
                        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                        _ => throw new FormatException($"{fileName}: device fact \"{p.Name}\" must be a text, a number or a boolean."),
                    };
                }
            }
            // Without a "name", the file name without folder and extension is used:
            // phones/tall.json gives "tall".
            return new DeviceProfile
            {
                Name = Str(root, "name", Path.GetFileNameWithoutExtension(fileName), fileName),
                Width = width,
                Height = height,
                SafeArea = safe,
                Orientation = EnumValue(root, "orientation", ScreenOrientation.Portrait, fileName),
                Dpi = Float(root, "dpi", 420f, fileName),
                RefreshRate = Int(root, "refreshRate", 60, fileName),
                Platform = EnumValue(root, "platform", HostPlatform.Android, fileName),
                Reachability = EnumValue(root, "reachability", NetworkReachability.LocalAreaNetwork, fileName),
                DeviceFacts = facts,
            };
        }
    }

    private static int Int(JsonElement o, string name, int fallback, string file)
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 60.5 or 3000000000, so fractions and values beyond 32 bits get the same error.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new FormatException($"{file}: \"{name}\" must be a whole number.");
        return i;
    }

    private static float Float(JsonElement o, string name, float fallback, string file)
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.Number)
            throw new FormatException($"{file}: \"{name}\" must be a number.");
        return v.GetSingle();
    }

    private static string Str(JsonElement o, string name, string fallback, string file)
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.String)
            throw new FormatException($"{file}: \"{name}\" must be a text.");
        return v.GetString()!;
    }

    private static T EnumValue<T>(JsonElement o, string name, T fallback, string file) where T : struct, Enum
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        // Case does not matter, so "android" matches Android. Enum.TryParse also accepts numerals,
        // which would let "1" pass as Android or "99" as an undefined value, so text that reads as
        // an integer is refused.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var result)
            && !int.TryParse(v.GetString(), out _))
            return result;
        throw new FormatException($"{file}: \"{name}\" must be one of {string.Join(", ", Enum.GetNames<T>())}.");
    }
}
