using System.Diagnostics;

namespace Kesta.Engine.Diagnostics;

/// <summary>
/// Times the parts of each frame: for the frame overlay (the last 240 frame times, the last frame's phases) and,
/// with a <see cref="Trace"/>, as spans of a Trace Event file along with the boot's steps, the audio mix and the
/// collections of .NET and Lua.
/// </summary>
/// <remarks>
/// Off unless <see cref="Current"/> is set: then every timing point in the engine is one static read and a null
/// check. One profiler per process, like the runtime. Phases are recorded on the main thread, and a frame costs it
/// little more than its clock reads: phases that follow each other share the reading between them
/// (<see cref="Next"/>), and a finished frame is copied raw into the trace's queue, whose own thread writes the
/// JSON. Spans of other threads (downloads, the audio mix) go straight to the trace, which is thread-safe.
/// </remarks>
public sealed class FrameProfiler
{
    /// <summary>Frames kept for the overlay's graph.</summary>
    public const int History = 240;

    internal static readonly int PhaseCount = Enum.GetValues<ProfilePhase>().Length;

    private readonly long[] totals = new long[PhaseCount];
    private readonly long[] lastFrame = new long[PhaseCount];
    private readonly (string, double)[] counters = new (string, double)[TraceFrame.MaxCounters];
    private readonly (ProfilePhase Phase, int Frames, long Start, long End)[] longSpans = new (ProfilePhase, int, long, long)[TraceFrame.MaxSpans];
    private int frameThread;
    private readonly float[] frameMs = new float[History];
    private string[] counterKeys = [];
    private int longSpanCount;
    private long frameStart;
    private int frames;

    public FrameProfiler(TraceWriter? trace = null)
    {
        Trace = trace;
    }

    /// <summary>The profiler in force; null (the default) records nothing.</summary>
    public static FrameProfiler? Current { get; set; }

    /// <summary>Where spans go; null when only the overlay wants the timings.</summary>
    public TraceWriter? Trace { get; }

    /// <summary>Spans of one piece of work shorter than this are left out of the trace (their time still counts in the phases).</summary>
    public static readonly long SmallSpanTicks = Stopwatch.Frequency / 20_000;

    /// <summary>Frames profiled so far.</summary>
    public int FrameCount => frames;

    /// <summary>Fills in each frame's extra figures (Lua memory, the .NET heap) for the trace; returns how many it wrote.</summary>
    public delegate int CounterSource(Span<(string Key, double Value)> into);

    /// <summary>Each frame's extra figures for the trace (at most four); null writes none.</summary>
    public CounterSource? FrameCounters { get; set; }

    /// <summary>A time stamp to pass to <see cref="End"/> (0 when off, so callers need not check).</summary>
    public static long Begin() => Current is null ? 0 : Stopwatch.GetTimestamp();

    /// <summary>Ends a phase begun at <paramref name="start"/>: counted in the frame, and a span on the main track when long enough to see.</summary>
    public static void End(ProfilePhase phase, long start)
    {
        if (Current is not { } p || start == 0)
            return;
        p.Add(phase, start, Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// As <see cref="End"/>, returning the time stamp that ended the phase, which begins the next one: work that
    /// follows straight on pays one clock reading per phase instead of two.
    /// </summary>
    public static long Next(ProfilePhase phase, long start)
    {
        if (Current is not { } p || start == 0)
            return 0;
        long now = Stopwatch.GetTimestamp();
        p.Add(phase, start, now);
        return now;
    }

    private void Add(ProfilePhase phase, long start, long end)
    {
        totals[(int)phase] += end - start;
        // Every phase's time is in its frame's span; only the ones long enough to see become spans of their own.
        if (Trace is { } t && end - start >= SmallSpanTicks)
        {
            if (frameStart != 0 && longSpanCount < longSpans.Length)
                longSpans[longSpanCount++] = (phase, 0, start, end);
            else
                t.Complete(Name(phase), "frame", start, end, TraceWriter.MainTrack);
        }
    }

    /// <summary>A span of work that is not a frame phase (a boot step, a request, a download), on a track of its own name.</summary>
    public static void Span(string name, string track, long start, ReadOnlySpan<(string Key, object Value)> args = default)
    {
        if (Current?.Trace is not { } t || start == 0)
            return;
        t.Complete(name, "boot", start, Stopwatch.GetTimestamp(), t.Track(track), args);
    }

    /// <summary>A span of the audio mix: on the audio thread, or in the frame when there is no sound device.</summary>
    public static void AudioMix(long start, int frames)
    {
        if (Current is not { Trace: { } t } p || start == 0)
            return;
        long now = Stopwatch.GetTimestamp();
        if (p.frameStart != 0 && Environment.CurrentManagedThreadId == p.frameThread)
        {
            // The frame's own: queued with it rather than written on the frame loop's thread.
            p.totals[(int)ProfilePhase.AudioMix] += now - start;
            if (p.longSpanCount < p.longSpans.Length)
            {
                p.longSpans[p.longSpanCount++] = (ProfilePhase.AudioMix, frames, start, now);
                return;
            }
        }
        else
        {
            p.totals[(int)ProfilePhase.AudioMix] += now - start;
        }
        t.Complete("audio mix", "audio", start, now, t.Track("audio mix"), [("frames", frames)]);
    }

    public static string Name(ProfilePhase phase) => phase switch
    {
        ProfilePhase.Input => "input",
        ProfilePhase.BackgroundCompletions => "background completions",
        ProfilePhase.Physics => "physics",
        ProfilePhase.FirstFrames => "first frames",
        ProfilePhase.PointerEvents => "pointer events",
        ProfilePhase.Behaviours => "behaviours",
        ProfilePhase.ScriptHooks => "script hooks",
        ProfilePhase.Routines => "routines",
        ProfilePhase.AfterFrame => "after-frame callbacks",
        ProfilePhase.Tweens => "tweens",
        ProfilePhase.Animation => "animation",
        ProfilePhase.Layout => "layout",
        ProfilePhase.Particles => "particles",
        ProfilePhase.DrawList => "building the draw list",
        ProfilePhase.Present => "presenting",
        ProfilePhase.EndOfFrame => "end of frame",
        ProfilePhase.AudioMix => "audio mix",
        _ => phase.ToString(),
    };

    /// <summary>The frame loop starts a frame; returns its start, which begins its first phase.</summary>
    public long FrameStarted()
    {
        Array.Clear(totals);
        longSpanCount = 0;
        frameThread = Environment.CurrentManagedThreadId;
        frameStart = Stopwatch.GetTimestamp();
        return frameStart;
    }

    /// <summary>
    /// The frame loop ended a frame (at <paramref name="end"/>, the end of its last phase, or now when 0): its time
    /// and phases are kept for the overlay, and handed to the trace with its figures and the .NET collection counts.
    /// </summary>
    public void FrameEnded(long end = 0)
    {
        if (frameStart == 0)
            return;
        long now = end != 0 ? end : Stopwatch.GetTimestamp();
        frameMs[frames % History] = (float)((now - frameStart) * 1000.0 / Stopwatch.Frequency);
        Array.Copy(totals, lastFrame, PhaseCount);
        frames++;
        if (Trace is { } t)
        {
            ref var record = ref t.NextFrame();
            record.Number = frames;
            record.Start = frameStart;
            record.End = now;
            for (int i = 0; i < PhaseCount; i++)
                record.Phases[i] = (uint)Math.Min(totals[i], uint.MaxValue);
            record.SpanCount = longSpanCount;
            for (int i = 0; i < longSpanCount; i++)
                record.Spans[i] = longSpans[i];
            int written = Math.Min(FrameCounters?.Invoke(counters) ?? 0, TraceFrame.MaxCounters);
            record.CounterCount = written;
            bool renamed = written != counterKeys.Length;
            for (int i = 0; i < written; i++)
            {
                record.Counters[i] = counters[i].Item2;
                if (!renamed && !ReferenceEquals(counters[i].Item1, counterKeys[i]))
                    renamed = true;
            }
            if (renamed)
                counterKeys = counters.Take(written).Select(c => c.Item1).ToArray();
            record.Keys = renamed ? counterKeys : null;
            record.Gen0 = GC.CollectionCount(0);
            record.Gen1 = GC.CollectionCount(1);
            record.Gen2 = GC.CollectionCount(2);
            record.GcPause = GC.GetTotalPauseDuration();
            t.CommitFrame();
        }
        frameStart = 0;
    }

    /// <summary>Milliseconds of the last <see cref="History"/> frames, oldest first (fewer at the start).</summary>
    public int CopyFrameTimes(Span<float> into)
    {
        int n = Math.Min(frames, History);
        for (int i = 0; i < n && i < into.Length; i++)
            into[i] = frameMs[(frames - n + i) % History];
        return Math.Min(n, into.Length);
    }

    /// <summary>Milliseconds of a phase in the last frame.</summary>
    public double LastFrame(ProfilePhase phase) => lastFrame[(int)phase] * 1000.0 / Stopwatch.Frequency;
}
