using System.Diagnostics;
using System.Text.Json;
using Kesta.Engine.Diagnostics;
using Xunit;

namespace Kesta.Engine.Tests.Diagnostics;

// The profiler in force is the process's: no other test's frames may run into it.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessProfilerCollection
{
    public const string Name = "the process's profiler";
}

/// <summary>
/// Frames go to the trace through a queue that the trace's own thread writes from: every frame must come out once,
/// in order, with what it carried, however far the frame loop runs ahead of the writer.
/// </summary>
[Collection(ProcessProfilerCollection.Name)]
public sealed class FrameTraceTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "kesta-frame-trace-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        FrameProfiler.Current = null;
        File.Delete(path);
    }

    [Fact]
    public void EveryFrameOfARunFarAheadOfTheWriterIsWrittenOnceInOrderWithItsPhasesFiguresAndSpans()
    {
        int frames = TraceWriter.QueuedFrames * 3 + 7;
        int drops = 0, frame = 0;
        double memory = 100;
        var trace = new TraceWriter(path);
        trace.MarkDrops("memory KB", "collection", "freed KB");
        var profiler = new FrameProfiler(trace)
        {
            // A second figure from frame 100 on: the names the writer knows must follow.
            FrameCounters = into =>
            {
                into[0] = ("memory KB", memory);
                if (frame >= 100)
                    into[1] = ("objects", 7);
                return frame >= 100 ? 2 : 1;
            },
        };
        FrameProfiler.Current = profiler;
        var mixer = new Thread(() => FrameProfiler.AudioMix(Stopwatch.GetTimestamp(), 256));
        for (; frame < frames; frame++)
        {
            long t = profiler.FrameStarted();
            t = FrameProfiler.Next(ProfilePhase.Input, t);
            if (frame == 10)
            {
                // Long enough to be a span of its own, inside its frame.
                while (Stopwatch.GetElapsedTime(t) < TimeSpan.FromMilliseconds(0.2)) { }
            }
            t = FrameProfiler.Next(ProfilePhase.Behaviours, t);
            FrameProfiler.AudioMix(t, 128);
            if (frame == 20)
            {
                mixer.Start();
                mixer.Join();
            }
            if (frame % 50 == 49)
            {
                memory -= 10;
                drops++;
            }
            else
            {
                memory += 1;
            }
            profiler.FrameEnded();
        }
        trace.Dispose();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var events = doc.RootElement.GetProperty("traceEvents").EnumerateArray().ToList();
        var frameSpans = events.Where(e => e.GetProperty("name").GetString() == "frame").ToList();
        Assert.Equal(Enumerable.Range(1, frames), frameSpans.Select(f => f.GetProperty("args").GetProperty("frame").GetInt32()));
        Assert.All(frameSpans, f => Assert.True(f.GetProperty("args").TryGetProperty("input ms", out _) && f.GetProperty("args").TryGetProperty("behaviours ms", out _)));

        // Phases long enough to see are spans of their own, inside their frame (a first frame's may be too).
        var eleventh = frameSpans[10];
        double frameStart = eleventh.GetProperty("ts").GetDouble(), frameEnd = frameStart + eleventh.GetProperty("dur").GetDouble();
        Assert.Contains(events, e => e.GetProperty("name").GetString() == "behaviours" && e.GetProperty("dur").GetDouble() >= 200
            && frameStart <= e.GetProperty("ts").GetDouble() + 0.001 && e.GetProperty("ts").GetDouble() + e.GetProperty("dur").GetDouble() <= frameEnd + 0.001);

        var mixes = events.Where(e => e.GetProperty("name").GetString() == "audio mix").ToList();
        Assert.Equal(frames + 1, mixes.Count);
        Assert.Equal(frames * 128 + 256, mixes.Sum(m => m.GetProperty("args").GetProperty("frames").GetInt32()));

        var figures = events.Where(e => e.GetProperty("ph").GetString() == "C").ToList();
        Assert.Equal(frames, figures.Count);
        Assert.False(figures[99].GetProperty("args").TryGetProperty("objects", out _));
        Assert.Equal(7, figures[100].GetProperty("args").GetProperty("objects").GetDouble());
        var collections = events.Where(e => e.GetProperty("name").GetString() == "collection").ToList();
        Assert.Equal(drops, collections.Count);
        Assert.All(collections, c => Assert.Equal(10, c.GetProperty("args").GetProperty("freed KB").GetDouble()));
    }
}
