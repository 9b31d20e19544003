/*
 * Runs the watch command on a background task over a private copy of the repository's content,
 * edits that copy, and checks what the game reloads, what it logs and which files it requests from
 * the content host. The constructor makes the copy; the test then hooks the boot object to learn
 * when scripts have started and to pass reload outcomes to the test thread through a blocking
 * queue. Edit changes a file and takes one outcome, so edits go one at a time and only after the
 * start signal. Dispose ends a game that is still running before it deletes the folder.
 */
using Kesta.Testing;
using Kesta.Host.Boot;
using Kesta.Host.Scripting;
using System.Collections.Concurrent;
using System.Diagnostics;
using Kesta.App.Commands;
using Kesta.DevServer;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Xunit;

namespace Kesta.App.Tests.Boot;

/// <summary>
/// `kesta run --headless --watch` on the embedded default with the sample game: an edit travels the content path (a
/// new signed catalog served, checked, staged, only the changed bundle downloaded and verified) into the running game.
/// </summary>
public sealed class EmbeddedWatchTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper output;
    private readonly MemoryLogSink log = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "kesta-boot-tests", Guid.NewGuid().ToString("N"));
    private readonly BlockingCollection<ReloadOutcome> outcomes = new();
    private readonly ManualResetEventSlim started = new();
    /// <summary>
    /// Assigned by the EmbeddedStarted callback while the run starts, so it is read only after the
    /// started signal.
    /// </summary>
    private DevServerHost? server;
    private readonly GameBoot boot = new();
    private Task<int>? run;

    public EmbeddedWatchTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.SetSinks(log);
        Source = Path.Combine(root, "content");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "content"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Source, Path.GetRelativePath(Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private string Source { get; }

    public void Dispose()
    {
        // The game has no frame limit, so it is still running here after a pass as well as after a
        // failed assertion. It has to end before its content and data folders are deleted.
        if (boot.Runtime is { } r && run is { IsCompleted: false })
        {
            r.Dispatcher.Post(r.Application.Quit);
            run.Wait(Wait);
        }
        output.WriteLine(string.Join("\n", log.Entries.Select(e => e.Level + " " + e.Message)));
        Log.SetSinks(ConsoleLogSink.Instance);
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The mark is a request count taken before an edit: with a mark of 12 and 15 requests logged,
    /// the last three file names come back.
    /// </summary>
    private string[] FetchedSince(int mark) =>
        server!.RequestLog.Skip(mark).Select(r => Path.GetFileName(r.Path)).ToArray()!;

    private ReloadOutcome Edit(string relative, string from, string to)
    {
        string path = Path.Combine(Source, relative);
        string text = File.ReadAllText(path);
        // Without a match the file would be rewritten unchanged, and the mistake would show only
        // as a reload timeout. The replacement below changes every occurrence, not just the first.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
        Assert.True(outcomes.TryTake(out var outcome, Wait), "no reload after editing " + relative);
        return outcome;
    }

    private void WaitForLog(string line)
    {
        var clock = Stopwatch.StartNew();
        // Polls because a line may be logged after the reload outcome arrives. The whole message
        // must match, and an older equal line also counts.
        while (!log.Messages(LogLevel.Information).Contains(line))
        {
            Assert.True(clock.Elapsed < Wait, "no \"" + line + "\" in the log");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void An_edited_script_and_an_edited_table_reach_the_running_game_through_the_content_host_one_bundle_each()
    {
        boot.ScriptsStarted += _ =>
        {
            boot.Reloader!.Reloaded += outcomes.Add;
            started.Set();
        };
        run = Task.Run(() => RunCommand.Run(RunCommand.ParseSettings(["--headless", "--watch", "--data-dir", Path.Combine(root, "data")]) with
        {
            SampleContent = Source,
            EmbeddedStarted = e => server = e.Server,
        }, boot));
        Assert.True(started.Wait(TimeSpan.FromMinutes(2)), "the game did not start");
        WaitForLog("game: start in KESTA");

        int mark = server!.RequestLog.Count;
        // The M.said flag makes the line appear once although update is called repeatedly. Seeing
        // it proves the edited function runs, not merely that it was loaded.
        var swap = Edit("Assets/Lua/Game.lua", "function M.update(dt)\n", "function M.update(dt)\n    if not M.said then M.said = true; X.Log('game: edited update runs') end\n");
        Assert.Equal((ReloadKind.HotSwap, true), (swap.Kind, swap.Succeeded));
        WaitForLog("game: edited update runs");
        var fetched = FetchedSince(mark);
        Assert.Contains("catalog.json", fetched);
        Assert.Contains("catalog.sig", fetched);
        Assert.StartsWith("lua_", Assert.Single(fetched, f => f.EndsWith(".bundle", StringComparison.Ordinal)));
        Assert.Contains(log.Messages(LogLevel.Information), l => l.StartsWith("Content: catalog ", StringComparison.Ordinal) && l.EndsWith("staged; it takes force once its bundles are in", StringComparison.Ordinal));

        mark = server.RequestLog.Count;
        // Otherwise the start line from the first launch would satisfy the last wait below without
        // any restart.
        log.Clear();
        var restart = Edit("Assets/Config/GameConfig.json", "{", "{ \"edited\": true,");
        Assert.Equal((ReloadKind.Restart, true), (restart.Kind, restart.Succeeded));
        Assert.StartsWith("config_", Assert.Single(FetchedSince(mark), f => f.EndsWith(".bundle", StringComparison.Ordinal)));
        WaitForLog("game: bye");
        WaitForLog("game: start in KESTA");
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
