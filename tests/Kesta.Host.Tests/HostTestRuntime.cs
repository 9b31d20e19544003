using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Host.Tests;

/// <summary>A fresh headless engine with a fixed 1/60 s clock and a log that tests can read.</summary>
public class HostTestRuntime : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public HostTestRuntime()
    {
        HostStatics.Reset();
        Log.SetSinks(LogSink);
        Runtime = new EngineRuntime(new RuntimeOptions { RandomSeed = 1 }, HeadlessBackend.WithFixedStep(FrameTime));
    }

    public EngineRuntime Runtime { get; }

    public MemoryLogSink LogSink { get; } = new();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        HostStatics.Reset();
        Log.SetSinks(ConsoleLogSink.Instance);
        GC.SuppressFinalize(this);
    }
}
