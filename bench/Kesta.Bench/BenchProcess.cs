using System.Diagnostics;

namespace Kesta.Bench;

/// <summary>Starts whole processes for the start-up benchmarks and times them.</summary>
internal static class BenchProcess
{
    public static string Root { get; } = FindRoot();

    /// <summary>
    /// A folder under the temporary folder that belongs to this run alone (not created): two benchmark runs at once
    /// never share, clear or half-fill each other's data folders and caches.
    /// </summary>
    public static string ScratchFolder(string name) =>
        Path.Combine(Path.GetTempPath(), $"{name}-{Environment.ProcessId}-{Guid.NewGuid():N}");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository (Kesta.slnx) above " + AppContext.BaseDirectory);
    }

    public static string KestaDll => Path.Combine(Root, "src", "Kesta.App", "bin", "Release", "net10.0", "kesta.dll");

    /// <summary>
    /// The native executable the kesta script runs; <c>KESTA_NATIVE=0</c> measures the framework build instead, as the
    /// script would run it. <c>KESTA_BENCH_EXECUTABLE</c> names another native build to measure (an older checkout's,
    /// for a figure before a change, in the same rounds as the LÖVE side).
    /// </summary>
    public static string NativeExecutable =>
        Environment.GetEnvironmentVariable("KESTA_BENCH_EXECUTABLE") is { Length: > 0 } other ? Path.GetFullPath(other) : Path.Combine(Root, ".kesta", "native", "kesta");

    public static bool MeasuresNative => Environment.GetEnvironmentVariable("KESTA_NATIVE") != "0" && File.Exists(NativeExecutable);

    /// <summary>The app as `./kesta` starts it: the native executable when it is built, else the framework build.</summary>
    public static TimeSpan Kesta(string[] args, string? line, string? display = null) =>
        MeasuresNative ? Run(NativeExecutable, args, display, line) : Run("dotnet", [KestaDll, .. args], display, line);

    /// <summary>Time from start until <paramref name="line"/> is printed, or until exit when it is null.</summary>
    public static TimeSpan Run(string program, string[] args, string? display, string? line)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        try
        {
            string? read;
            while ((read = child.StandardOutput.ReadLine()) is not null)
            {
                if (line is not null && read == line)
                    return clock.Elapsed;
            }
            child.WaitForExit();
            if (line is not null)
                throw new InvalidOperationException($"{program} ended without printing \"{line}\"");
            if (child.ExitCode != 0)
                throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {child.ExitCode}");
            return clock.Elapsed;
        }
        finally
        {
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }
}
