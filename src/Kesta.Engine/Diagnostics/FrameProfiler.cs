using System.Diagnostics;

namespace Kesta.Engine.Diagnostics;

/// <summary>
/// Times the parts of each frame: for the frame overlay (the last 240 frame times, the last frame's phases) and,
/// with a <see cref="Trace"/>, as spans of a Trace Event file along with the boot's steps, the audio mix and the
/// collections of .NET and Lua.
/// </summary>
/// <remarks>
/// Off unless <see cref="Current"/> is set: then every timing point in the engine is one static read and a null
/// check. One profiler per process, like the runtime. Phases are recorded on the main thread; spans of other
/// threads (downloads, the audio mix) go straight to the trace, which is thread-safe.
/// </remarks>
public sealed class FrameProfiler
{
    /// <summary>Frames kept for the overlay's graph.</summary>
    public const int History = 240;

    private static readonly int PhaseCount = Enum.GetValues<ProfilePhase>().Length;

    private static readonly string[] PhaseNames = Enum.GetValues<ProfilePhase>().Select(Name).ToArray();

    private readonly long[] totals = new long[PhaseCount];
    private readonly (string, double)[] frameArgs = new (string, double)[PhaseCount + 1];
    private readonly (string, double)[] counters = new (string, double)[8];
    private readonly double[] lastFrame = new double[PhaseCount];
    private readonly float[] frameMs = new float[History];
    private long frameStart;
    private int frames;
    private int gcCount0, gcCount1, gcCount2;
    private TimeSpan gcPause;
    private long lastGcCheck;

    public FrameProfiler(TraceWriter? trace = null)
    {
        Trace = trace;
        gcCount0 = GC.CollectionCount(0);
        gcCount1 = GC.CollectionCount(1);
        gcCount2 = GC.CollectionCount(2);
        gcPause = GC.GetTotalPauseDuration();
        lastGcCheck = Stopwatch.GetTimestamp();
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

    /// <summary>Each frame's extra figures for the trace; null writes none.</summary>
    public CounterSource? FrameCounters { get; set; }

    /// <summary>A time stamp to pass to <see cref="End"/> (0 when off, so callers need not check).</summary>
    public static long Begin() => Current is null ? 0 : Stopwatch.GetTimestamp();

    /// <summary>Ends a phase begun at <paramref name="start"/>: counted in the frame, and a span on the main track.</summary>
    public static void End(ProfilePhase phase, long start)
    {
        if (Current is not { } p || start == 0)
            return;
        long now = Stopwatch.GetTimestamp();
        p.totals[(int)phase] += now - start;
        // Every phase's time is in its frame's span; only the ones long enough to see become spans of their own.
        if (p.Trace is { } t && now - start >= SmallSpanTicks)
            t.Complete(Name(phase), "frame", start, now, TraceWriter.MainTrack);
    }

    /// <summary>A span of work that is not a frame phase (a boot step, a request, a download), on a track of its own name.</summary>
    public static void Span(string name, string track, long start, ReadOnlySpan<(string Key, object Value)> args = default)
    {
        if (Current?.Trace is not { } t || start == 0)
            return;
        t.Complete(name, "boot", start, Stopwatch.GetTimestamp(), t.Track(track), args);
    }

    /// <summary>A span of the audio mix (its own thread).</summary>
    public static void AudioMix(long start, int frames)
    {
        if (Current?.Trace is not { } t || start == 0)
            return;
        long now = Stopwatch.GetTimestamp();
        Current.totals[(int)ProfilePhase.AudioMix] += now - start;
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

    /// <summary>The frame loop starts a frame.</summary>
    public void FrameStarted()
    {
        Array.Clear(totals);
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>The frame loop ended a frame: its time and phases are kept, and written as a frame span with its collections.</summary>
    public void FrameEnded()
    {
        if (frameStart == 0)
            return;
        long now = Stopwatch.GetTimestamp();
        frameMs[frames % History] = (float)((now - frameStart) * 1000.0 / Stopwatch.Frequency);
        for (int i = 0; i < PhaseCount; i++)
            lastFrame[i] = totals[i] * 1000.0 / Stopwatch.Frequency;
        frames++;
        if (Trace is { } t)
        {
            int n = 0;
            frameArgs[n++] = ("frame", frames);
            for (int i = 0; i < PhaseCount; i++)
            {
                if (totals[i] > 0)
                    frameArgs[n++] = (PhaseNames[i] + " ms", lastFrame[i]);
            }
            t.Complete("frame", "frame", frameStart, now, TraceWriter.MainTrack, frameArgs.AsSpan(0, n));
            if (FrameCounters?.Invoke(counters) is int written and > 0)
                t.Counter("frame figures", now, counters.AsSpan(0, written));
            NoteCollections(t, now);
        }
        frameStart = 0;
    }

    /// <summary>.NET collections since the last frame, as one span of their pause time ending now.</summary>
    private void NoteCollections(TraceWriter t, long now)
    {
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        if (c0 == gcCount0 && c1 == gcCount1 && c2 == gcCount2)
            return;
        var pause = GC.GetTotalPauseDuration();
        long pauseTicks = (long)((pause - gcPause).TotalSeconds * Stopwatch.Frequency);
        string generation = c2 != gcCount2 ? "2" : c1 != gcCount1 ? "1" : "0";
        t.Complete(".NET GC (gen " + generation + ")", "gc", Math.Max(lastGcCheck, now - pauseTicks), now, t.Track(".NET GC"),
            [("gen0", c0 - gcCount0), ("gen1", c1 - gcCount1), ("gen2", c2 - gcCount2), ("pause ms", (pause - gcPause).TotalMilliseconds)]);
        gcCount0 = c0;
        gcCount1 = c1;
        gcCount2 = c2;
        gcPause = pause;
        lastGcCheck = now;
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
    public double LastFrame(ProfilePhase phase) => lastFrame[(int)phase];
}
