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

    public static (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, params string[] args)
    {
        // bin/<configuration>/<framework>/ of the test project names the app's build of the same configuration.
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string app = Path.Combine(RepositoryRoot, "src", "Kesta.App", "bin", testDir.Parent!.Name, testDir.Name, "kesta.dll");
        if (!File.Exists(app))
            throw new FileNotFoundException("the app is not built", app);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(app);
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
