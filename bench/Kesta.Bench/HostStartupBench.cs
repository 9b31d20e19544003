using Kesta.Engine.Platform;
using Kesta.Host.Boot;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Kesta.Bench;

/// <summary>
/// Whole-process start-up of a boot straight into script content: from starting a fresh process to the example's <c>Main</c>
/// having run (its first log line on standard output). The child is this benchmark assembly itself, which boots
/// the content named by <see cref="ChildVariable"/> instead of benchmarking. Side by side: the same process doing
/// nothing but printing a line (the floor of starting .NET at all).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
[MedianColumn]
public class HostStartupBench
{
    private const string ChildVariable = "KESTA_BENCH_BOOT_CONTENT";
    private const string MainLine = "hello: Main called in KESTA";
    private const string FloorLine = "floor";

    private string content = null!;
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "examples/hello")))
            {
                content = Path.Combine(dir.FullName, "examples/hello");
                break;
            }
        }
        if (content is null)
            throw new DirectoryNotFoundException("examples/hello");
        dataDir = BenchProcess.ScratchFolder("kesta-startup-bench");
    }

    [Benchmark(Baseline = true, Description = "process start to first line (floor)")]
    public TimeSpan Floor() => StartAndWaitFor("-", FloorLine);

    [Benchmark(Description = "process start to Main called (examples/hello)")]
    public TimeSpan ToMain() => StartAndWaitFor(content, MainLine);

    private TimeSpan StartAndWaitFor(string contentFolder, string line)
    {
        var start = new ProcessStartInfo("dotnet", typeof(HostStartupBench).Assembly.Location)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment[ChildVariable] = contentFolder;
        start.Environment["KESTA_BENCH_BOOT_DATA"] = dataDir;
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        try
        {
            string? read;
            while ((read = child.StandardOutput.ReadLine()) is not null)
            {
                if (read == line)
                    return clock.Elapsed;
            }
            throw new InvalidOperationException("the child ended without printing \"" + line + "\"");
        }
        finally
        {
            if (!child.HasExited)
                child.Kill();
            child.WaitForExit();
        }
    }

    /// <summary>In the child process, boots instead of benchmarking; in any other process it does nothing.</summary>
    [ModuleInitializer]
    internal static void BootWhenAsked()
    {
        string? folder = Environment.GetEnvironmentVariable(ChildVariable);
        if (string.IsNullOrEmpty(folder))
            return;
        if (folder == "-")
        {
            Console.WriteLine(FloorLine);
            Environment.Exit(0);
        }
        // The run `kesta run --content FOLDER --headless --frames 1 --fixed-dt 0.02` makes, without the command line.
        Kesta.Engine.Logging.Log.SetSinks(new Kesta.Engine.Logging.ConsoleLogSink { AllToStandardOutput = true });
        Environment.Exit(new GameBoot().Run(
            new GameBootOptions { ScriptContent = folder, Frames = 1, FixedDeltaTime = 0.02, DataFolder = Environment.GetEnvironmentVariable("KESTA_BENCH_BOOT_DATA") },
            new GameServices { Backend = HeadlessBackend.WithFixedStep(0.02) }));
    }
}
