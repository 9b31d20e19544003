/*
 * Checks how Log hands messages to its sinks, and what the console and file sinks do with them.
 * The sinks are set for the whole process through Log.SetSinks, so each test that logs through Log
 * installs its own and Dispose puts the console sink back. The file test writes to a FileLogSink
 * directly and leaves Log alone.
 */
using Kesta.Testing;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Runs after each test, passed or failed, so that sinks set by one test do not receive the
    /// messages of the next.
    /// </summary>
    public void Dispose()
    {
        Log.SetSinks(ConsoleLogSink.Instance);
        ConsoleLogSink.Instance.AllToStandardOutput = false;
    }

    [Fact]
    public void The_console_puts_information_on_stdout_and_warnings_and_errors_on_stderr_unchanged()
    {
        // Console.Out and Console.Error belong to the process, so they are put back in the finally
        // block even if a log call throws. The double space and the tab in the messages would show
        // any reformatting.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            Log.SetSinks(new ConsoleLogSink());
            Log.Info("i  1");
            Log.Warning("w");
            Log.Error("e\tx");
            Log.SetSinks(new ConsoleLogSink { AllToStandardOutput = true });
            Log.Error("all");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Equal(["i  1", "all"], Lines(stdout));
        Assert.Equal(["w", "e\tx"], Lines(stderr));
    }

    [Fact]
    public void Messages_from_many_threads_each_reach_every_sink_once_and_whole()
    {
        var a = new MemoryLogSink();
        var b = new MemoryLogSink();
        Log.SetSinks(a, b);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++)
                Log.Info($"t{t}-{i}");
        });
        foreach (var sink in new[] { a, b })
        {
            var seen = sink.Messages(LogLevel.Information);
            // 8 threads with 500 messages each give 4000 different texts. A lost message lowers
            // the first count; one lost and another doubled would keep it at 4000 but lower the
            // distinct count.
            Assert.Equal(4000, seen.Count);
            Assert.Equal(4000, seen.Distinct().Count());
        }
    }

    [Fact]
    public void A_failing_sink_does_not_starve_the_others()
    {
        var kept = new MemoryLogSink();
        // The throwing sink comes first, so its exception occurs before the second sink has had
        // its turn.
        Log.SetSinks(new ThrowingSink(), kept);
        Log.Error("still here");
        Assert.Equal(["still here"], kept.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_log_file_is_readable_by_its_owner_only_new_or_found(bool existedWorldReadable)
    {
        string dir = Directory.CreateTempSubdirectory("kesta-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "logs", "run.log");
            // When this is false, the "logs" folder does not exist either, and the sink has to
            // create it.
            if (existedWorldReadable)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "before\n");
                // Read and write for the owner, read for group and others (octal 644); the sink
                // must narrow this to owner only.
                File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
            }
            // The sink is disposed before the mode and the text are read back.
            using (var sink = new FileLogSink(path))
                sink.Write(LogLevel.Information, "accessKey: ****");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.EndsWith("accessKey: ****\n", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("broken pipe");
    }

    /// <summary>
    /// Drops the empty piece after the last line break, so blank lines in the output are not seen.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
