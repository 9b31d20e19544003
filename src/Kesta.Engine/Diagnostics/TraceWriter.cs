using System.Diagnostics;
using System.Text.Json;

namespace Kesta.Engine.Diagnostics;

/// <summary>
/// Writes a Trace Event file (the JSON object form: <c>{"traceEvents":[...]}</c>), which browsers' tracing tools,
/// Perfetto and speedscope open. Times are microseconds since the writer was made; one process, a track (thread id)
/// per thread of the game or per piece of background work. Safe to call from any thread.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly object gate = new();
    private readonly FileStream file;
    private readonly Utf8JsonWriter json;
    private readonly long origin = Stopwatch.GetTimestamp();
    private readonly Dictionary<string, int> tracks = new(StringComparer.Ordinal);
    private bool disposed;

    /// <summary>The main thread's track.</summary>
    public const int MainTrack = 1;

    public TraceWriter(string path)
    {
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        json = new Utf8JsonWriter(file);
        json.WriteStartObject();
        json.WriteString("displayTimeUnit", "ms");
        json.WriteStartArray("traceEvents");
        Metadata("process_name", 0, "kesta");
        tracks["main"] = MainTrack;
        Metadata("thread_name", MainTrack, "main");
    }

    /// <summary>Events written so far.</summary>
    public int EventCount { get; private set; }

    private void Metadata(string kind, int tid, string name)
    {
        json.WriteStartObject();
        json.WriteString("ph", "M");
        json.WriteString("name", kind);
        json.WriteNumber("pid", 1);
        json.WriteNumber("tid", tid);
        json.WriteStartObject("args");
        json.WriteString("name", name);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>The track of a name, made (and named in the file) on first use.</summary>
    public int Track(string name)
    {
        lock (gate)
        {
            if (tracks.TryGetValue(name, out int tid))
                return tid;
            tid = tracks.Count + 1;
            tracks[name] = tid;
            if (!disposed)
                Metadata("thread_name", tid, name);
            return tid;
        }
    }

    // The fields every event starts with; the caller writes the rest and ends the object.
    private void Head(string phase, string name, string? category, int track, long at)
    {
        json.WriteStartObject();
        json.WriteString("ph", phase);
        json.WriteString("name", name);
        if (category is not null)
            json.WriteString("cat", category);
        json.WriteNumber("pid", 1);
        json.WriteNumber("tid", track);
        WriteThousandths("ts", TicksToNanos(at - origin));
    }

    private static long TicksToNanos(long ticks) => Stopwatch.Frequency == 1_000_000_000 ? ticks : (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency));

    // Times are microseconds with three decimals, written from whole thousandths: formatting a double costs more
    // than the rest of an event, and the trace writes a dozen numbers each frame.
    private void WriteThousandths(string name, long thousandths)
    {
        Span<byte> text = stackalloc byte[32];
        int n = 0;
        if (thousandths < 0)
        {
            text[n++] = (byte)'-';
            thousandths = -thousandths;
        }
        System.Buffers.Text.Utf8Formatter.TryFormat(thousandths / 1000, text[n..], out int whole);
        n += whole;
        long fraction = thousandths % 1000;
        if (fraction != 0)
        {
            text[n++] = (byte)'.';
            text[n++] = (byte)('0' + fraction / 100);
            text[n++] = (byte)('0' + fraction / 10 % 10);
            text[n++] = (byte)('0' + fraction % 10);
        }
        json.WritePropertyName(name);
        json.WriteRawValue(text[..n], skipInputValidation: true);
    }

    /// <summary>A span from <paramref name="start"/> to <paramref name="end"/> (Stopwatch timestamps).</summary>
    public void Complete(string name, string category, long start, long end, int track, ReadOnlySpan<(string Key, object Value)> args = default)
    {
        lock (gate)
        {
            if (disposed)
                return;
            Head("X", name, category, track, start);
            WriteThousandths("dur", TicksToNanos(Math.Max(0, end - start)));
            WriteArgs(args);
            json.WriteEndObject();
            Written();
        }
    }

    /// <summary>As <see cref="Complete(string, string, long, long, int, ReadOnlySpan{ValueTuple{string, object}})"/> with numbers only (nothing boxed).</summary>
    public void Complete(string name, string category, long start, long end, int track, ReadOnlySpan<(string Key, double Value)> numbers)
    {
        lock (gate)
        {
            if (disposed)
                return;
            Head("X", name, category, track, start);
            WriteThousandths("dur", TicksToNanos(Math.Max(0, end - start)));
            WriteNumbers(numbers);
            json.WriteEndObject();
            Written();
        }
    }

    private void WriteNumbers(ReadOnlySpan<(string Key, double Value)> numbers)
    {
        if (numbers.IsEmpty)
            return;
        json.WriteStartObject("args");
        foreach (var (key, value) in numbers)
            WriteThousandths(key, double.IsFinite(value) && Math.Abs(value) < 1e12 ? (long)Math.Round(value * 1000) : 0);
        json.WriteEndObject();
    }

    /// <summary>A counter's values at one time (a graph in the viewers), numbers only.</summary>
    public void Counter(string name, long at, ReadOnlySpan<(string Key, double Value)> values)
    {
        lock (gate)
        {
            if (disposed)
                return;
            Head("C", name, null, MainTrack, at);
            WriteNumbers(values);
            json.WriteEndObject();
            Written();
        }
    }

    public void Instant(string name, string category, long at, int track, ReadOnlySpan<(string Key, object Value)> args = default)
    {
        lock (gate)
        {
            if (disposed)
                return;
            Head("i", name, category, track, at);
            json.WriteString("s", "t");
            WriteArgs(args);
            json.WriteEndObject();
            Written();
        }
    }

    private void WriteArgs(ReadOnlySpan<(string Key, object Value)> args)
    {
        if (args.IsEmpty)
            return;
        json.WriteStartObject("args");
        foreach (var (key, value) in args)
        {
            switch (value)
            {
                case string s: json.WriteString(key, s); break;
                case int i: json.WriteNumber(key, i); break;
                case long l: json.WriteNumber(key, l); break;
                case double d: json.WriteNumber(key, double.IsFinite(d) ? Math.Round(d, 3) : 0); break;
                case float f: json.WriteNumber(key, float.IsFinite(f) ? Math.Round(f, 3) : 0); break;
                case bool b: json.WriteBoolean(key, b); break;
                default: json.WriteString(key, value?.ToString()); break;
            }
        }
        json.WriteEndObject();
    }

    private void Written()
    {
        EventCount++;
        if (json.BytesPending > 1 << 16)
            json.Flush();
    }

    /// <summary>Ends the file; events after this are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            json.WriteEndArray();
            json.WriteEndObject();
            json.Flush();
            json.Dispose();
            file.Dispose();
        }
    }
}
