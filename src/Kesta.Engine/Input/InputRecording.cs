using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// Recorded pointer input as a text file: one JSON object per line,
/// <c>{"frame": 12, "x": 540, "y": 1015, "down": true}</c> (or <c>"time": 0.2</c> in place of <c>"frame"</c>;
/// <c>"pointer"</c> defaults to 0, the mouse). Positions are screen pixels from the bottom-left. Blank lines and lines
/// starting with <c>#</c> are skipped, so a hand-written file can explain itself.
/// </summary>
public static class InputRecording
{
    /// <summary>Reads a recording; a line that is not an event fails with its line number and the reason.</summary>
    public static IReadOnlyList<InputEvent> Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<InputEvent>();
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            // Trim also removes the carriage return that splitting on \n leaves behind in files
            // with Windows line endings.
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            events.Add(ParseLine(line, source, lineNumber));
        }
        // The first event decides the timing of the whole list, since times and frames have no
        // common order to sort by. An event carrying both fields counts as timed, and an empty
        // recording passes as an empty list.
        bool timed = events.Count > 0 && events[0].Time is not null;
        if (events.Any(e => (e.Time is not null) != timed))
            throw new InvalidDataException($"{source}: mixes events timed by \"time\" with events timed by \"frame\" only");
        // Replays apply events in order; a file written by hand may list them out of order (the sort is stable).
        return timed ? events.OrderBy(e => e.Time!.Value).ToList() : events.OrderBy(e => e.Frame).ToList();
    }

    public static IReadOnlyList<InputEvent> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turns file errors into the exception type that Parse throws, so a caller can handle
            // a missing file and a malformed one alike.
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse(text, path);
    }

    private static InputEvent ParseLine(string line, string source, int lineNumber)
    {
        string where = $"{source}:{lineNumber}";
        JsonElement o;
        try
        {
            using var doc = JsonDocument.Parse(line);
            o = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where}: not a JSON object ({OneLine.Of(e.Message)})");
        }
        if (o.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{where}: not a JSON object");
        if (JsonText.FindInvalidText(o) is { } bad)
            throw Bad(where, $"the text at {bad} is not valid (a lone surrogate)");
        int frame = 0;
        double? time = null;
        int pointer = 0;
        float? x = null, y = null;
        bool? down = null;
        foreach (var p in o.EnumerateObject())
        {
            if (!JsonText.TryGetName(p, out var name))
                throw Bad(where, "a field name is not valid text (invalid UTF-8 or a lone surrogate)");
            switch (name)
            {
                case "frame":
                    frame = JsonText.TryGetInt32(p.Value, out int f) && f >= 0 ? f : throw Bad(where, "\"frame\" must be a whole number of 0 or more");
                    break;
                case "time":
                    time = JsonText.TryGetDouble(p.Value, out double t) && t >= 0
                        ? t : throw Bad(where, "\"time\" must be a number of seconds, 0 or more");
                    break;
                case "pointer":
                    pointer = JsonText.TryGetInt32(p.Value, out int id) && id >= 0 ? id : throw Bad(where, "\"pointer\" must be a whole number of 0 or more");
                    break;
                case "x":
                    x = Coordinate(p.Value, where, "x");
                    break;
                case "y":
                    y = Coordinate(p.Value, where, "y");
                    break;
                case "down":
                    down = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Bad(where, "\"down\" must be true or false"),
                    };
                    break;
                default:
                    throw Bad(where, $"unknown field \"{OneLine.Clip(name)}\"");
            }
        }
        if (x is null || y is null || down is null)
            throw Bad(where, "an event needs \"x\", \"y\" and \"down\"");
        if (!o.TryGetProperty("frame", out _) && time is null)
            throw Bad(where, "an event needs \"frame\" or \"time\"");
        return new InputEvent(frame, time, pointer, new Vector2(x.Value, y.Value), down.Value);
    }

    // A pixel position beyond float's range would turn into infinity on the way in.
    private static float Coordinate(JsonElement v, string where, string name) =>
        JsonText.TryGetDouble(v, out double d) && Math.Abs(d) <= float.MaxValue
            ? (float)d
            : throw Bad(where, $"\"{name}\" must be a number");

    private static InvalidDataException Bad(string where, string reason) => new($"{where}: {reason}");

    /// <summary>One line of the file format for <paramref name="e"/>.</summary>
    public static string Format(InputEvent e)
    {
        // Frame 12 at 0.2 s, mouse down at (540, 1015), gives {"time": 0.2, "frame": 12, "x": 540,
        // "y": 1015, "down": true}. The invariant culture keeps the decimal separator a point, as
        // JSON requires.
        var sb = new StringBuilder("{");
        // Four decimals can round a time up, 0.01666 to 0.0167 for instance; InputReplay allows
        // 1e-4 s of slack so that such an event is not a frame late.
        if (e.Time is { } t)
            sb.Append("\"time\": ").Append(t.ToString("0.####", CultureInfo.InvariantCulture)).Append(", ");
        sb.Append("\"frame\": ").Append(e.Frame.ToString(CultureInfo.InvariantCulture));
        // Pointer 0 is left out because ParseLine assumes it when the field is absent.
        if (e.Pointer != 0)
            sb.Append(", \"pointer\": ").Append(e.Pointer.ToString(CultureInfo.InvariantCulture));
        sb.Append(", \"x\": ").Append(e.Position.X.ToString("0.##", CultureInfo.InvariantCulture));
        sb.Append(", \"y\": ").Append(e.Position.Y.ToString("0.##", CultureInfo.InvariantCulture));
        sb.Append(", \"down\": ").Append(e.Down ? "true" : "false").Append('}');
        return sb.ToString();
    }
}
