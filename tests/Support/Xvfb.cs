using System.Diagnostics;

namespace Kesta.Testing;

/// <summary>
/// An X server of its own, on a display number the server picks, stopped on dispose: for a test that needs a
/// display set up its way, or a benchmark whose sides must draw on the same virtual screen.
/// </summary>
internal sealed class Xvfb : IDisposable
{
    private readonly Process process;

    private Xvfb(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>The server's process, whose CPU time counts what presenting frames costs the server.</summary>
    public int ProcessId => process.Id;

    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));

    /// <param name="arguments">Server options beside the screen, such as "-extension", "GLX" to leave OpenGL out.</param>
    public static Xvfb Start(params string[] arguments)
    {
        // -displayfd: the server picks a free display and writes its number once it accepts connections.
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x1024x24" }.Concat(arguments))
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s");
        }
        return new Xvfb(process, ":" + number);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
