/*
 * Turns the JSON text of a device profile into a DeviceProfile, giving absent members a default
 * and refusing malformed ones. ParseCore checks the document as a whole, then the screen size, the
 * safe area against that size, and the device facts, and builds the profile last. The small
 * readers below it share one pattern: an absent member gives the fallback, an unusable value
 * throws. Bad content ends in a FormatException whose message starts with the file name.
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
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{fileName}: not valid JSON: {OneLine.Of(e.Message)}", e);
        }
        // Elements of the document are unusable once it is disposed, so the profile keeps only
        // values copied out of them.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{fileName}: a device profile is a JSON object.");
            if (JsonText.FindInvalidText(root) is { } bad)
                throw new FormatException($"{fileName}: the text at {bad} is not valid (a lone surrogate).");
            int width = Int(root, "width", 1080, fileName);
            int height = Int(root, "height", 2400, fileName);
            // The window and screenshots hold width x height pixels: a typo of a few digits must not ask for gigabytes.
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                throw new FormatException($"{fileName}: width and height must be between 1 and {MaxSide}.");
            // Without a "safeArea" the whole screen is safe, unlike DefaultPhone with its top
            // inset.
            var safe = new Rect(0, 0, width, height);
            if (root.TryGetProperty("safeArea", out var sa))
            {
                if (sa.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"{fileName}: \"safeArea\" is an object with x, y, width and height.");
                // A part left out takes its full-screen value: on a 1080 x 2400 screen, a "height"
                // of 2300 alone gives 0, 0, 1080, 2300. A "y" of 100 alone fails, since the height
                // stays 2400 and the top reaches 2500.
                safe = new Rect(Float(sa, "x", 0, fileName), Float(sa, "y", 0, fileName), Float(sa, "width", width, fileName), Float(sa, "height", height, fileName));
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
                    if (!JsonText.TryGetName(p, out var fact))
                        throw new FormatException($"{fileName}: a device fact's name is not valid text (invalid UTF-8 or a lone surrogate).");
                    // A name that occurs twice keeps its last value. Numbers and booleans keep
                    // their JSON spelling, so 1.50 becomes the text "1.50"; null, arrays and
                    // objects are refused.
                    facts[fact] = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => JsonText.TryGetString(p.Value, out var text)
                            ? text
                            : throw new FormatException($"{fileName}: device fact \"{OneLine.Clip(fact)}\" is not valid text (invalid UTF-8 or a lone surrogate)."),
                        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                        _ => throw new FormatException($"{fileName}: device fact \"{OneLine.Clip(fact)}\" must be a text, a number or a boolean."),
                    };
                }
            }
            // All properties are set here, so the defaults in the class's initialisers do not
            // reach a parsed profile; a changed default has to be changed in both places. The name
            // falls back to the file's: "tall" for "phones/tall.json".
            return new DeviceProfile
            {
                Name = Str(root, "name", Path.GetFileNameWithoutExtension(fileName), fileName),
                Width = width,
                Height = height,
                SafeArea = safe,
                Orientation = EnumValue(root, "orientation", ScreenOrientation.Portrait, fileName),
                Dpi = Positive(Float(root, "dpi", 420f, fileName), "dpi", fileName),
                RefreshRate = Int(root, "refreshRate", 60, fileName) is var rate && rate > 0
                    ? rate
                    : throw new FormatException($"{fileName}: \"refreshRate\" must be more than 0."),
                Platform = EnumValue(root, "platform", HostPlatform.Android, fileName),
                Reachability = EnumValue(root, "reachability", NetworkReachability.LocalAreaNetwork, fileName),
                DeviceFacts = facts,
            };
        }
    }

    /// <summary>
    /// Inclusive: 16384 passes and 16385 fails. Two such sides make 268,435,456 pixels, a count
    /// that still fits an int.
    /// </summary>
    private const int MaxSide = 16384;

    /// <summary>
    /// Tests the converted float, so 1e-60, which becomes 0 in Float, is refused too.
    /// </summary>
    private static float Positive(float value, string name, string file) =>
        value > 0 ? value : throw new FormatException($"{file}: \"{name}\" must be more than 0.");

    private static int Int(JsonElement o, string name, int fallback, string file)
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 60.5, and for 3000000000, which is beyond an int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new FormatException($"{file}: \"{name}\" must be a whole number.");
        return i;
    }

    private static float Float(JsonElement o, string name, float fallback, string file)
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        // Without the range test a value such as 1e39 would become infinity in the cast and pass
        // Positive.
        if (!JsonText.TryGetDouble(v, out double d) || Math.Abs(d) > float.MaxValue)
            throw new FormatException($"{file}: \"{name}\" must be a number.");
        return (float)d;
    }

    private static string Str(JsonElement o, string name, string fallback, string file)
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        if (!JsonText.TryGetString(v, out var text))
            throw new FormatException($"{file}: \"{name}\" must be a text.");
        return text;
    }

    /// <summary>
    /// Letter case is ignored, so "android" gives HostPlatform.Android. An unknown name is refused
    /// with the list of allowed ones, not replaced by the fallback.
    /// </summary>
    private static T EnumValue<T>(JsonElement o, string name, T fallback, string file) where T : struct, Enum
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        // One name only: the parser also takes numbers and "A, B" lists, which it turns into some other member.
        if (JsonText.TryGetString(v, out var text) && Enum.TryParse<T>(text, ignoreCase: true, out var result)
            && !int.TryParse(text, out _) && !text.Contains(','))
            return result;
        throw new FormatException($"{file}: \"{name}\" must be one of {string.Join(", ", Enum.GetNames<T>())}.");
    }
}
