/*
 * Proves that killing a process while it saves settings leaves a readable and complete file. Each
 * round starts a writer process on a shared temporary folder, kills it after a short random delay,
 * then opens the folder with a new store and checks that its values belong to one generation. The
 * folder is kept between rounds, so generations must keep rising across writers.
 */
using System.Diagnostics;
using Kesta.Engine.Logging;
using Xunit;
using Xunit.Abstractions;
using SettingsStore = Kesta.Engine.Settings.Settings;

namespace Kesta.Engine.Tests.Settings;

public sealed class SettingsCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 25;

    private readonly string folder = Directory.CreateTempSubdirectory("kesta-settings-crash-").FullName;
    private readonly MemoryLogSink log = new();
    private readonly ILogSink[] previousSinks = Log.Sinks.ToArray();

    /// <summary>
    /// The log sinks are process-wide, so the earlier ones are put back even when the test fails.
    /// </summary>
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
                // Blocks until the writer has reported in; if it dies first, ReadLine returns null
                // and the assertion fails instead of hanging.
                Assert.Equal("ready", writer.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                writer.Kill();
                // Kill only requests the end, so this waits until the process is gone before its
                // files are examined.
                writer.WaitForExit();
            }
            // This check must come before the store is opened, because opening it removes a
            // leftover temporary file.
            if (File.Exists(Path.Combine(folder, SettingsStore.DefaultFileName + ".tmp")))
                killedMidSave++;

            var settings = new SettingsStore(folder);
            int generation = settings.GetInt("generation");
            // Strictly greater means that each writer must have completed at least one save of its
            // own.
            Assert.True(generation > lastGeneration, $"kill {kill}: generation {generation} after {lastGeneration}");
            Assert.Equal(generation * 0.5f, settings.GetFloat("half"));
            Assert.EndsWith(generation.ToString(), settings.GetString("payload"));
            Assert.Empty(log.Entries);
            lastGeneration = generation;
        }

        output.WriteLine($"{killedMidSave} of {Kills} kills left a temporary file; last generation {lastGeneration}");
        // Evidence that the kills really landed inside saves, not only between them.
        Assert.True(killedMidSave > 0, "no kill landed inside a save");
    }

    private Process StartWriter()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kesta.SettingsCrashWriter.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(folder);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Prefers the host named by the environment, then the current process if it is dotnet itself,
    /// and finally relies on the search path.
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
