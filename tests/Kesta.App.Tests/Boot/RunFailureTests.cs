/*
 * Checks the exit code and the text a person sees when a run fails on its log file, data folder,
 * screenshot path or display, and that an interrupt ends a run with code 0. Some tests call the
 * command table in process, with Console.Error and the log sinks swapped for captured ones that
 * Dispose puts back. The tests that need a particular X display or a signal start a child process
 * and judge its output instead. Each way of running has its own assertion helper, and both reject
 * stack traces.
 */
using Kesta.Testing;
using System.Diagnostics;
using Kesta.App.Commands;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.App.Tests.Boot;

/// <summary>What a person sees when a run cannot go on, and how Ctrl+C ends one: one line and an exit code.</summary>
public sealed class RunFailureTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Serves both as Console.Error and as the error writer handed to the command table, so text
    /// sent by either route is captured.
    /// </summary>
    private readonly StringWriter error = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the writer that was in
    /// place before the swap.
    /// </summary>
    private readonly TextWriter originalError = Console.Error;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-run-failure-tests", Guid.NewGuid().ToString("N"));

    public RunFailureTests()
    {
        Log.SetSinks(log);
        Console.SetError(error);
    }

    public void Dispose()
    {
        Console.SetError(originalError);
        Log.SetSinks(ConsoleLogSink.Instance);
        // A run that fails early may not have created the folder, and deleting a missing one
        // throws.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    private static string Hello => Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "examples", "hello");

    private string Said => error + string.Join("\n", log.Entries.Select(e => e.Message));

    private void AssertOneClearLine(string expected)
    {
        Assert.Contains(expected, Said);
        // Stack trace lines in .NET begin this way, so a match means an exception was dumped on
        // the user.
        Assert.DoesNotContain("   at ", Said);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_stops_the_run_with_one_line()
    {
        // Folders cannot be created under /proc, even by root, so the path fails whatever rights
        // the tests run with.
        Assert.Equal(1, CommandTable.Default.Run(
            ["run", "--content", Hello, "--headless", "--frames", "1", "--data-dir", dataDir, "--log-file", "/proc/kesta-none/run.log"], TextWriter.Null, error));
        AssertOneClearLine("kesta: the log file cannot be written: ");
    }

    [Fact]
    public void Without_a_display_a_window_run_of_content_fails_with_one_line()
    {
        // Environment variables belong to the whole process, so both are saved here and restored
        // in the finally block even when the assertion fails. Setting one to null removes it.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.Equal(1, CommandTable.Default.Run(["run", "--content", Hello, "--frames", "2", "--data-dir", dataDir], TextWriter.Null, error));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        AssertOneClearLine("kesta: ");
        Assert.Contains("display", Said, StringComparison.OrdinalIgnoreCase);
    }

    // In a child process: the windowing library, asked for a window it cannot make, ends the whole process.
    private (int Code, string Stdout, string Stderr) RunWindowOn(string display) =>
        Kesta.Testing.KestaProcess.Run(TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "run", "--content", Hello, "--frames", "2", "--data-dir", dataDir);

    private static void AssertFailedWithOneLine((int Code, string Stdout, string Stderr) run, string expected)
    {
        // A game run logs every level on standard output, in order with the game's own lines.
        string all = run.Stdout + run.Stderr;
        Assert.True(run.Code == 1, $"exit {run.Code}: {all}");
        // Counts matching lines over both streams together, so the same message on standard output
        // and on standard error would fail.
        Assert.Single(all.Split('\n'), line => line.StartsWith(expected, StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", all);
    }

    [Fact]
    public void A_display_that_cannot_be_reached_fails_with_one_line_naming_it()
    {
        // Takes the first number from 700 to 899 with neither a socket nor a lock file: if 700 is
        // in use, the display is ":701".
        int free = Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        AssertFailedWithOneLine(RunWindowOn(":" + free), $"kesta: The X display \":{free}\" could not be opened");
    }

    [Kesta.Testing.XvfbFact]
    public void A_display_without_OpenGL_fails_with_one_line_naming_it()
    {
        // These arguments switch the GLX extension off, so the display can be reached and only the
        // OpenGL step fails.
        using var server = Kesta.Testing.Xvfb.Start("-extension", "GLX");
        AssertFailedWithOneLine(RunWindowOn(server.Display), $"kesta: The X display \"{server.Display}\" has no OpenGL (GLX) support");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_data_folder_that_cannot_be_used_fails_with_one_line_before_the_run(bool content)
    {
        string[] args = content
            ? ["run", "--content", Hello, "--headless", "--frames", "1", "--data-dir", "/proc/kesta-none"]
            : ["run", "--headless", "--frames", "1", "--data-dir", "/proc/kesta-none"];
        Assert.Equal(1, CommandTable.Default.Run(args, TextWriter.Null, error));
        AssertOneClearLine("kesta: the data folder cannot be used: /proc/kesta-none: ");
        // Dropping empty entries ignores the piece after the final newline. A message written
        // twice would leave two entries and fail.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_with_one_line_before_the_run()
    {
        // The run is not headless, so on a machine without a display the screenshot path has to be
        // tried before the window for this message to appear.
        Assert.Equal(1, CommandTable.Default.Run(
            ["run", "--content", Hello, "--frames", "2", "--screenshot", "/proc/kesta-none/shot.png", "--data-dir", dataDir], TextWriter.Null, error));
        AssertOneClearLine("kesta: the screenshot cannot be written to /proc/kesta-none/shot.png: ");
    }

    /// <param name="inBackground">
    /// Started as a shell starts a background job, with SIGINT ignored, which the child inherits (also when this test
    /// process itself was started that way, so both cases run wherever the suite does).
    /// </param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Ctrl_C_quits_a_content_run_through_GameRelease_and_exits_0(bool inBackground)
    {
        // The last two folders of the test's own output path select the app build to start: a path
        // ending in bin/Debug/X leads to the app's bin/Debug/X.
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string app = Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "src", "Kesta.App", "bin", testDir.Parent!.Name, testDir.Name, "kesta.dll");
        // Bash takes the first word after the script as $0, which is why "kesta" stands before the
        // dll path; "$@" then begins with that path.
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        // "exec" keeps one process, so the signal goes to the app itself.
        foreach (var a in new[] { "-c", (inBackground ? "trap '' INT; " : "trap - INT; ") + "exec dotnet \"$@\"", "kesta",
                     app, "run", "--content", Hello, "--headless", "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read alongside standard output, since a child that fills an unread error pipe would
        // block and never finish.
        var stderr = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        try
        {
            string? line;
            // Waits until the content's Main has run, so the signal reaches a game that is up. If
            // the child ends first, line is null and the assertion below fails.
            while ((line = process.StandardOutput.ReadLine()) is not null && !line.StartsWith("hello: Main called", StringComparison.Ordinal))
                lines.Add(line);
            Assert.NotNull(line);
            using (var kill = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            // Reads to the end of the stream, which keeps the child from blocking on a full pipe
            // and collects the farewell line checked last.
            while ((line = process.StandardOutput.ReadLine()) is not null)
                lines.Add(line);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not end after Ctrl+C");
        }
        finally
        {
            // The child is started without a frame limit, so after a failed assertion it would go
            // on running.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        string errors = await stderr;
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{string.Join("\n", lines)}\n{errors}");
        // The exit code alone would not show that the content got its chance to say goodbye before
        // the process ended.
        Assert.Contains(lines, l => l.StartsWith("hello: bye after ", StringComparison.Ordinal));
    }
}
