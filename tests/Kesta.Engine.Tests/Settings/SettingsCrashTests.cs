/*
 * Tests whether the settings file stays whole when a process is killed during a save, or when two
 * processes save into one folder. StartWriter launches a separate program, so that the kill ends a
 * real process and not the test run. The kill tests wait for its ready line, pause for a random
 * time, kill it and read the folder through a new store. The folder is kept between the rounds of
 * a test, so each writer starts from what the previous kill left.
 */
using Kesta.Testing;
using System.Diagnostics;
using Kesta.Engine.Logging;
using Xunit;
using SettingsStore = Kesta.Engine.Settings.Settings;

namespace Kesta.Engine.Tests.Settings;

public sealed class SettingsCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 25;

    private readonly string folder = Directory.CreateTempSubdirectory("kesta-settings-crash-").FullName;
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Copied before a test installs its own sink, because the log's sinks are shared by the whole
    /// process and Dispose must put them back.
    /// </summary>
    private readonly ILogSink[] previousSinks = Log.Sinks.ToArray();

    public void Dispose()
    {
        Log.SetSinks(previousSinks);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_writer_killed_mid_save_always_leaves_one_whole_generation()
    {
        Log.SetSinks(log);
        var random = new Random(20261222);
        int killedMidSave = 0;
        int lastGeneration = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using (var writer = StartWriter())
            {
                // Blocks until the writer has reported that it is running, so the pause below is
                // not spent on process start-up.
                Assert.Equal("ready", writer.StandardOutput.ReadLine());
                // Pauses 0 to 39 ms, so that kills land at different points of the writer's work.
                Thread.Sleep(random.Next(0, 40));
                writer.Kill();
                // The process must be gone before the folder is examined.
                writer.WaitForExit();
                // Each writer's temporary file carries its process id.
                if (Directory.GetFiles(folder, $"{SettingsStore.DefaultFileName}.{writer.Id}-*.tmp").Length > 0)
                    killedMidSave++;
            }

            var settings = new SettingsStore(folder);
            int generation = settings.GetInt("generation");
            // Strictly greater: each writer must have completed at least one new save before its
            // kill, even after a pause of 0 ms.
            Assert.True(generation > lastGeneration, $"kill {kill}: generation {generation} after {lastGeneration}");
            // All values derive from one number, so a mixture of two saves shows up. Generation 7
            // goes with 3.5 and a payload ending in 7.
            Assert.Equal(generation * 0.5f, settings.GetFloat("half"));
            Assert.EndsWith(generation.ToString(), settings.GetString("payload"));
            Assert.Empty(log.Entries);
            lastGeneration = generation;
        }

        output.WriteLine($"{killedMidSave} of {Kills} kills left a temporary file; last generation {lastGeneration}");
        // Evidence that the kills really landed inside saves, not only between them.
        Assert.True(killedMidSave > 0, "no kill landed inside a save");
    }

    [Fact]
    public void A_game_killed_while_its_sliders_save_in_the_background_always_leaves_the_old_or_the_new_values()
    {
        Log.SetSinks(log);
        var random = new Random(20270103);
        int lastGeneration = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using (var writer = StartWriter("--background"))
            {
                Assert.Equal("ready", writer.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                writer.Kill();
                writer.WaitForExit();
            }

            // The file parses (an unreadable one would be moved aside with a warning) and holds one whole generation.
            var settings = new SettingsStore(folder);
            int generation = settings.GetInt("generation");
            // An unchanged generation is accepted here, as a kill may come before a background
            // save has reached the file. Zero is not, since that is how a store without the key
            // reads.
            Assert.True(generation >= lastGeneration && generation > 0, $"kill {kill}: generation {generation} after {lastGeneration}");
            Assert.Equal(generation * 0.25f, settings.GetFloat("music"));
            Assert.Equal(generation * 0.5f, settings.GetFloat("sound"));
            Assert.EndsWith(generation.ToString(System.Globalization.CultureInfo.InvariantCulture), settings.GetString("payload"));
            Assert.Empty(log.Entries);
            lastGeneration = generation;
        }
        output.WriteLine($"last generation {lastGeneration} after {Kills} kills");
    }

    [Fact]
    public void Two_processes_saving_every_frame_into_one_folder_for_600_frames_meet_no_error_and_lose_nothing_of_their_own()
    {
        const int Frames = 600;
        using var first = StartWriter("first", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var second = StartWriter("second", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var writer in new[] { first, second })
        {
            // Read to the end before waiting for the exit: a writer blocked on a full error pipe
            // would not finish.
            string errors = writer.StandardError.ReadToEnd();
            Assert.True(writer.WaitForExit(TimeSpan.FromMinutes(2)), "a writer did not finish");
            Assert.True(writer.ExitCode == 0, $"exit {writer.ExitCode}: {errors}");
        }
        var settings = new SettingsStore(folder);
        // Each process checks the merge for the other: if one save dropped the other's key, that
        // key would read as 0 here.
        Assert.Equal(Frames, settings.GetInt("first.frame"));
        Assert.Equal(Frames, settings.GetInt("second.frame"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(log.Entries);
    }

    private Process StartWriter(params string[] more)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kesta.SettingsCrashWriter.dll");
        // The error stream is redirected only when more than one extra argument is given, which is
        // the two-process test, the one that reads it.
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = more.Length > 1,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        // The folder comes first and the mode arguments after it. ArgumentList passes each as a
        // separate argument, so spaces in the path need no quoting.
        start.ArgumentList.Add(folder);
        foreach (string a in more)
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Picks the dotnet program that runs the writer: the path in the environment variable if that
    /// file exists, then the current process if it is dotnet itself, and last the bare name, which
    /// the system looks up.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
