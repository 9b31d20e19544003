using Kesta.Testing;
using Kesta.Host.Boot;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Host.Tests;

/// <summary>A fresh headless engine with a fixed 1/60 s clock and a log that tests can read.</summary>
public class HostTestRuntime : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public HostTestRuntime()
        : this(null)
    {
    }

    /// <param name="scripts">where the script host reads its scripts for this test; null: from the content</param>
    protected HostTestRuntime(ILuaLocator? scripts)
    {
        HostState.BeginRun(scripts);
        Log.SetSinks(LogSink);
        Runtime = new EngineRuntime(new RuntimeOptions { RandomSeed = 1, DataFolder = DataFolder }, HeadlessBackend.WithFixedStep(FrameTime));
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The per-user data folder of this test alone, so nothing lands in the real user's folder.</summary>
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "kesta-host-tests", Guid.NewGuid().ToString("N") + "-data");

    public MemoryLogSink LogSink { get; } = new();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        HostState.EndRun();
        if (Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
        Log.SetSinks(ConsoleLogSink.Instance);
        GC.SuppressFinalize(this);
    }
}
