using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Host.Boot;

namespace Kesta.Host.Tests.Boot;

/// <summary>
/// Boots one of the repository's examples headless on a fixed 60 Hz clock, with what it prints captured and its data
/// in a folder of its own; disposing puts the console, the log sinks and the host's statics back and deletes the data.
/// </summary>
internal sealed class ExampleBoot : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-example-tests", Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly TextWriter originalOut = Console.Out;

    public ExampleBoot()
    {
        HostStatics.Reset();
        Console.SetOut(output);
    }

    /// <summary>Runs examples/<paramref name="example"/> for the frames; returns the exit code and everything printed so far.</summary>
    public (int Code, string Output) Run(string example, int frames, Action<EngineRuntime> started)
    {
        int code = DevBoot.Run(new DevBootOptions
        {
            ContentFolder = DevBootTests.RepositoryPath($"examples/{example}"),
            Headless = true,
            Frames = frames,
            FixedDeltaTime = 1.0 / 60,
            DataFolder = dataDir,
            Started = started,
        });
        return (code, output.ToString());
    }

    public void Dispose()
    {
        Console.SetOut(originalOut);
        Log.SetSinks(ConsoleLogSink.Instance);
        HostStatics.Reset();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
