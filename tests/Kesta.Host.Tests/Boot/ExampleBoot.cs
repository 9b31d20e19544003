using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Host.Boot;

namespace Kesta.Host.Tests.Boot;

/// <summary>
/// Boots one of the repository's examples headless on a fixed 60 Hz clock, with what it prints captured and its data
/// in a folder of its own; disposing puts the console and the log sinks back and deletes the data.
/// </summary>
internal sealed class ExampleBoot : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-example-tests", Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly TextWriter originalOut = Console.Out;

    public ExampleBoot() => Console.SetOut(output);

    /// <summary>
    /// Runs examples/<paramref name="example"/> for the frames, with <paramref name="hook"/> in <paramref name="phase"/>
    /// of every frame; returns the exit code and everything printed so far.
    /// </summary>
    public (int Code, string Output) Run(string example, int frames, FramePhase phase, Action hook)
    {
        int code = BootScripts(ScriptBootTests.RepositoryPath($"examples/{example}"), dataDir, frames, 1.0 / 60, [(phase, hook)]);
        return (code, output.ToString());
    }

    /// <summary>
    /// The run `kesta run --content FOLDER --headless` makes: the boot straight into the folder's scripts, every log
    /// line on standard output. A fixed clock when <paramref name="fixedDeltaTime"/> is given, else the real one.
    /// </summary>
    internal static int BootScripts(string folder, string dataDir, int? frames, double? fixedDeltaTime, IReadOnlyList<(FramePhase, Action)>? hooks = null)
    {
        Log.SetSinks(new ConsoleLogSink { AllToStandardOutput = true });
        return new GameBoot().Run(
            new GameBootOptions { ScriptContent = folder, Frames = frames, FixedDeltaTime = fixedDeltaTime, DataFolder = dataDir },
            new GameServices
            {
                Backend = new HeadlessBackend(fixedDeltaTime is double dt ? new FixedStepClock(dt) : new RealClock()),
                PhaseHooks = hooks ?? [],
            });
    }

    public void Dispose()
    {
        Console.SetOut(originalOut);
        Log.SetSinks(ConsoleLogSink.Instance);
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
