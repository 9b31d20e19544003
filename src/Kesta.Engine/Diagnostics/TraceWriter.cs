using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Kesta.Engine.Diagnostics;

/// <summary>
/// Writes a Trace Event file (the JSON object form: <c>{"traceEvents":[...]}</c>), which browsers' tracing tools,
/// Perfetto and speedscope open. Times are microseconds since the writer was made; one process, a track (thread id)
/// per thread of the game or per piece of background work. Safe to call from any thread.
/// </summary>
/// <remarks>
/// Frames come every few microseconds when nothing is drawn, and writing one (its span with every phase's time,
/// its figures, the collections seen) costs more than the frame itself, so the frame loop only copies each frame's
/// raw figures into a queue and a thread of the writer's own turns them into JSON. The queue holds
/// <see cref="QueuedFrames"/> frames; a frame loop that gets that far ahead waits for the writer.
/// </remarks>
public sealed class TraceWriter : IDisposable
{
    private readonly object gate = new();
    private readonly FileStream file;
    private readonly Utf8JsonWriter json;
    private readonly long origin = Stopwatch.GetTimestamp();
    private readonly Dictionary<string, int> tracks = new(StringComparer.Ordinal);
    private bool disposed;

    /// <summary>Frames the queue between the frame loop and the writer's thread holds.</summary>
    public const int QueuedFrames = 512;

    // Small, to stay in the frame loop's cache. The two counters sit on cache lines of their own, and the frame loop
    // reads the writer's only when the queue is half full, so that handing over a frame moves no cache line between
    // the two threads' cores.
    private readonly TraceFrame[] queue = new TraceFrame[QueuedFrames];
    private TraceFrame spare;
    private PaddedCount queued;
    private PaddedCount written;
    private long writtenSeen;
    private bool wakeSent;
    private volatile bool closing;
    private int disposing;
    private readonly Thread frameWriter;
    private readonly AutoResetEvent frameWriterWake = new(false);
    private readonly Dictionary<string, (string Instant, string Argument)> drops = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> lastValues = new(StringComparer.Ordinal);
    private string[] counterKeys = [];
    private int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
    private TimeSpan gcPause = GC.GetTotalPauseDuration();
    private long lastGcCheck = Stopwatch.GetTimestamp();

    private static readonly string[] PhaseKeys = Enum.GetValues<ProfilePhase>().Select(p => FrameProfiler.Name(p) + " ms").ToArray();
    private static readonly string[] PhaseNames = Enum.GetValues<ProfilePhase>().Select(FrameProfiler.Name).ToArray();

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
        frameWriter = new Thread(WriteQueuedFrames) { IsBackground = true, Name = "trace writer" };
        frameWriter.Start();
    }

    /// <summary>
    /// A frame figure whose drops are events of their own: each frame where <paramref name="counter"/> is lower
    /// than in the frame before gets an instant <paramref name="instant"/> on a track of that name, with the drop as
    /// <paramref name="argument"/> (the scripts' memory: each drop is a step of Lua's collector that freed that much).
    /// </summary>
    public void MarkDrops(string counter, string instant, string argument)
    {
        lock (gate)
            drops[counter] = (instant, argument);
    }

    /// <summary>The record to fill for the next frame; the frame loop's thread only, then <see cref="CommitFrame"/>.</summary>
    internal ref TraceFrame NextFrame()
    {
        if (closing)
            return ref spare;
        long next = queued.Value;
        if (next - writtenSeen >= QueuedFrames / 2)
        {
            // Half full: a frame loop that draws nothing runs ahead of a writer that sleeps between batches. One
            // wake-up per batch; a full queue waits for the writer.
            writtenSeen = Volatile.Read(ref written.Value);
            if (next - writtenSeen < QueuedFrames / 2)
            {
                wakeSent = false;
            }
            else if (!wakeSent)
            {
                frameWriterWake.Set();
                wakeSent = true;
            }
            var wait = new SpinWait();
            while (next - writtenSeen >= QueuedFrames)
            {
                if (closing)
                    return ref spare;
                frameWriterWake.Set();
                wait.SpinOnce();
                writtenSeen = Volatile.Read(ref written.Value);
            }
        }
        return ref queue[next % QueuedFrames];
    }

    /// <summary>Hands the record <see cref="NextFrame"/> gave to the writer's thread.</summary>
    internal void CommitFrame()
    {
        long next = queued.Value;
        if (next - writtenSeen < QueuedFrames)
            Volatile.Write(ref queued.Value, next + 1);
    }

    private void WriteQueuedFrames()
    {
        while (true)
        {
            bool last = closing;
            long from = written.Value, until = Volatile.Read(ref queued.Value);
            if (from < until)
            {
                lock (gate)
                {
                    for (long i = from; i < until; i++)
                    {
                        if (disposed || WriteFault is not null)
                            continue;
                        try
                        {
                            WriteFrame(ref queue[i % QueuedFrames]);
                        }
                        catch (IOException e)
                        {
                            // A full disk ends the trace's frames, not the game: this thread must not die with it.
                            WriteFault = e;
                            Kesta.Engine.Logging.Log.Error("profile: the trace stops here, its file could not be written: " + e.Message);
                        }
                    }
                }
                Volatile.Write(ref written.Value, until);
            }
            else if (last)
            {
                return;
            }
            else
            {
                // A frame at 60 Hz is 16 ms: a few milliseconds of delay costs nothing, and a waiting writer no CPU.
                frameWriterWake.WaitOne(4);
            }
        }
    }

    private void WriteFrame(ref TraceFrame frame)
    {
        Head("X", "frame", "frame", MainTrack, frame.Start);
        WriteDuration(frame.Start, frame.End);
        json.WriteStartObject("args");
        json.WriteNumber("frame", frame.Number);
        for (int i = 0; i < FrameProfiler.PhaseCount; i++)
        {
            if (frame.Phases[i] > 0)
                WriteThousandths(PhaseKeys[i], TicksToNanos(frame.Phases[i]) / 1000);
        }
        json.WriteEndObject();
        json.WriteEndObject();
        Written();
        for (int i = 0; i < frame.SpanCount; i++)
        {
            var (phase, frames, start, end) = frame.Spans[i];
            bool mix = phase == ProfilePhase.AudioMix;
            Head("X", PhaseNames[(int)phase], mix ? "audio" : "frame", mix ? TrackLocked("audio mix") : MainTrack, start);
            WriteDuration(start, end);
            if (mix)
            {
                json.WriteStartObject("args");
                json.WriteNumber("frames", frames);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            Written();
        }
        if (frame.Keys is { } keys)
        {
            counterKeys = keys;
            frame.Keys = null;
        }
        if (frame.CounterCount > 0)
        {
            Head("C", "frame figures", null, MainTrack, frame.End);
            json.WriteStartObject("args");
            for (int i = 0; i < frame.CounterCount; i++)
                WriteNumber(counterKeys[i], frame.Counters[i]);
            json.WriteEndObject();
            json.WriteEndObject();
            Written();
            for (int i = 0; drops.Count > 0 && i < frame.CounterCount; i++)
            {
                string key = counterKeys[i];
                double value = frame.Counters[i];
                if (drops.TryGetValue(key, out var drop))
                {
                    if (lastValues.TryGetValue(key, out double before) && value < before)
                    {
                        Head("i", drop.Instant, "gc", TrackLocked(drop.Instant), frame.End);
                        json.WriteString("s", "t");
                        json.WriteStartObject("args");
                        WriteNumber(drop.Argument, before - value);
                        json.WriteEndObject();
                        json.WriteEndObject();
                        Written();
                    }
                    lastValues[key] = value;
                }
            }
        }
        NoteCollections(ref frame);
    }

    /// <summary>.NET collections since the frame before, as one span of their pause time ending with the frame.</summary>
    private void NoteCollections(ref TraceFrame frame)
    {
        if (frame.Gen0 == gen0 && frame.Gen1 == gen1 && frame.Gen2 == gen2)
            return;
        var paused = frame.GcPause - gcPause;
        long pauseTicks = (long)(paused.TotalSeconds * Stopwatch.Frequency);
        string generation = frame.Gen2 != gen2 ? "2" : frame.Gen1 != gen1 ? "1" : "0";
        long start = Math.Max(lastGcCheck, frame.End - pauseTicks);
        Head("X", ".NET GC (gen " + generation + ")", "gc", TrackLocked(".NET GC"), start);
        WriteDuration(start, frame.End);
        json.WriteStartObject("args");
        json.WriteNumber("gen0", frame.Gen0 - gen0);
        json.WriteNumber("gen1", frame.Gen1 - gen1);
        json.WriteNumber("gen2", frame.Gen2 - gen2);
        WriteNumber("pause ms", paused.TotalMilliseconds);
        json.WriteEndObject();
        json.WriteEndObject();
        Written();
        gen0 = frame.Gen0;
        gen1 = frame.Gen1;
        gen2 = frame.Gen2;
        gcPause = frame.GcPause;
        lastGcCheck = frame.End;
    }

    private void WriteNumber(string key, double value) =>
        WriteThousandths(key, double.IsFinite(value) && Math.Abs(value) < 1e12 ? (long)Math.Round(value * 1000) : 0);

    /// <summary>Why the writer's thread stopped writing frames (the file could not be written); null while it writes.</summary>
    public IOException? WriteFault { get; private set; }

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
            return TrackLocked(name);
    }

    private int TrackLocked(string name)
    {
        if (tracks.TryGetValue(name, out int tid))
            return tid;
        tid = tracks.Count + 1;
        tracks[name] = tid;
        if (!disposed)
            Metadata("thread_name", tid, name);
        return tid;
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

    private void WriteDuration(long start, long end) => WriteThousandths("dur", TicksToNanos(Math.Max(0, end - start)));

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
            WriteDuration(start, end);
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
            WriteDuration(start, end);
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
            WriteNumber(key, value);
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

    /// <summary>Writes the frames still queued and ends the file; events after this are dropped.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposing, 1) != 0)
            return;
        closing = true;
        frameWriterWake.Set();
        frameWriter.Join();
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
            frameWriterWake.Dispose();
        }
    }
}

[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 128)]
internal struct PaddedCount
{
    [System.Runtime.InteropServices.FieldOffset(64)]
    public long Value;
}

/// <summary>One frame as the frame loop hands it to the trace: raw time stamps and figures, formatted later.</summary>
internal struct TraceFrame
{
    public const int MaxPhases = 20;
    public const int MaxSpans = 16;
    public const int MaxCounters = 4;

    // Small, the fields every frame fills first and the rarely used spans last: handing a frame to the writer's
    // thread costs the frame loop a few cache lines, each last read on the writer's core.
    public int Number;
    public int CounterCount;
    public long Start;
    public long End;
    public PhaseTicks Phases;
    public CounterValues Counters;
    public int Gen0, Gen1, Gen2;
    public int SpanCount;
    public TimeSpan GcPause;
    /// <summary>The counters' names when they changed since the frame before; null otherwise.</summary>
    public string[]? Keys;
    public LongSpans Spans;

    /// <summary>Each phase's time, clamped to what a uint holds (over four seconds at nanosecond ticks).</summary>
    [InlineArray(MaxPhases)]
    public struct PhaseTicks
    {
        private uint first;
    }

    [InlineArray(MaxSpans)]
    public struct LongSpans
    {
        private (ProfilePhase Phase, int Frames, long Start, long End) first;
    }

    [InlineArray(MaxCounters)]
    public struct CounterValues
    {
        private double first;
    }
}
