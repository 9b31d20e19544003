using System.Diagnostics;

namespace Kesta.Testing;

/// <summary>Runs the built `kesta` executable of this checkout, in the configuration the tests were built in.</summary>
internal static class KestaProcess
{
    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("not inside a Kesta checkout: " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The native executable that `./kesta build` compiles and the kesta script runs.</summary>
    public static string NativeExecutable => Path.Combine(RepositoryRoot, ".kesta", "native", "kesta");

    public static (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, params string[] args) =>
        Run(timeout, new Dictionary<string, string?>(), args);

    /// <param name="environment">Variables set (or, with a null value, removed) for the child alone.</param>
    public static (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(FrameworkStartInfo(environment), timeout, args);

    /// <summary>Starts the framework build without waiting for it, its output discarded: for a test that kills it.</summary>
    public static Process Launch(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = FrameworkStartInfo(environment);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        foreach (var a in args)
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    // bin/<configuration>/<framework>/ of the test project names the app's build of the same configuration.
    private static DirectoryInfo TestOutput => new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));

    private static ProcessStartInfo FrameworkStartInfo(IReadOnlyDictionary<string, string?> environment)
    {
        var testDir = TestOutput;
        string app = Path.Combine(RepositoryRoot, "src", "Kesta.App", "bin", testDir.Parent!.Name, testDir.Name, "kesta.dll");
        if (!File.Exists(app))
            throw new FileNotFoundException("the app is not built", app);
        var info = new ProcessStartInfo("dotnet") { ArgumentList = { app } };
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        return info;
    }

    /// <summary>Starts the app's framework build with redirected output, for tests that talk to it while it runs.</summary>
    public static Process StartApp(params string[] args)
    {
        var info = FrameworkStartInfo(new Dictionary<string, string?>());
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>Runs the entry script of the checkout (bash kesta ARGS) on the build the tests were built in.</summary>
    public static (int Code, string Stdout, string Stderr) RunScript(TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("bash") { WorkingDirectory = RepositoryRoot, ArgumentList = { "kesta" } };
        info.Environment["KESTA_CONFIGURATION"] = TestOutput.Parent!.Name;
        // The framework build is the one these tests were built with; a native executable may be older or absent.
        info.Environment["KESTA_NATIVE"] = "0";
        return Start(info, timeout, args);
    }

    /// <summary>Runs <see cref="NativeExecutable"/>.</summary>
    public static (int Code, string Stdout, string Stderr) RunNative(TimeSpan timeout, params string[] args)
    {
        if (!File.Exists(NativeExecutable))
            throw new FileNotFoundException("the native executable is not built", NativeExecutable);
        return Start(new ProcessStartInfo(NativeExecutable), timeout, args);
    }

    private static (int Code, string Stdout, string Stderr) Start(ProcessStartInfo info, TimeSpan timeout, string[] args)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"kesta {string.Join(' ', args)} did not finish within {timeout}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
