using Kesta.Testing;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Tests.Support;

/// <summary>A fresh runtime per test on a fixed-step clock, with the log captured.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture(double frameSeconds = 0.02)
    {
        Clock = new FixedStepClock(frameSeconds);
        LogSink = new MemoryLogSink();
        // The sink is installed before the runtime is built, so messages logged during its
        // construction are captured too.
        Log.SetSinks(LogSink);
        DataDir = Path.Combine(Path.GetTempPath(), "kesta-engine-tests", Guid.NewGuid().ToString("N"));
        Runtime = new EngineRuntime(new RuntimeOptions { DataFolder = DataDir, RandomSeed = 1 }, new HeadlessBackend(Clock));
    }

    protected EngineRuntime Runtime { get; }
    protected FixedStepClock Clock { get; }
    protected MemoryLogSink LogSink { get; }
    protected string DataDir { get; }

    protected IReadOnlyList<string> Errors => LogSink.Messages(LogLevel.Error);

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step();
    }

    public virtual void Dispose()
    {
        // The runtime goes first, while its log sink is still in place and before its data folder
        // is deleted.
        Runtime.Dispose();
        Log.SetSinks(ConsoleLogSink.Instance);
        // A failed cleanup is ignored so that it cannot turn a passing test red.
        try
        {
            if (Directory.Exists(DataDir))
                Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
