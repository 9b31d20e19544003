/*
 * Runs the game in process on a pool task and checks how it reacts when its content source changes
 * underneath it. Each test works on its own copy of the watch-content folder: Start launches the
 * run and hooks the reloader, Edit rewrites a file and takes the resulting ReloadOutcome from a
 * queue, and OnMain posts work to the game's dispatcher to read script state. What the scripts did
 * is read back from a memory log sink, searched by position so that order can be checked. Start
 * has to come before Edit and OnMain, and Dispose stops a run that is still going before it
 * deletes the folder.
 */
using Kesta.Testing;
using Kesta.Host.Scripting;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Kesta.App.Commands;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Host.Boot;
using Xunit;

namespace Kesta.App.Tests.Commands;

/// <summary>
/// `kesta run --content SRC --headless --watch` in process: the test edits the content source while the game runs and
/// watches what the scripts log and what each reload did.
/// </summary>
public sealed partial class WatchRunTests : IDisposable
{
    /// <summary>
    /// Limit for a single wait, not for a whole test; a test that waits several times may take
    /// longer.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private readonly MemoryLogSink log = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "kesta-app-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The private copy that the tests edit, so the folder in the repository keeps its text.
    /// </summary>
    private readonly string source;
    /// <summary>
    /// Filled by the Reloaded event and emptied one at a time. An outcome left in here would be
    /// taken by the next Edit as its own, so each reload a test causes has to be consumed.
    /// </summary>
    private readonly BlockingCollection<ReloadOutcome> outcomes = new();
    private readonly ManualResetEventSlim started = new();
    /// <summary>
    /// The test's way into the running game: its Runtime and Reloader are filled in while
    /// RunCommand.Run works.
    /// </summary>
    private readonly GameBoot boot = new();
    /// <summary>
    /// Null until Start, and Dispose uses that to skip the shutdown.
    /// </summary>
    private Task<int>? run;

    public WatchRunTests()
    {
        // The sinks are static state, so they are replaced before the run begins and put back to
        // the console in Dispose.
        Log.SetSinks(log);
        source = Path.Combine(root, "content");
        CopyFolder(Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "tests", "Kesta.App.Tests", "Commands", "watch-content"), source);
    }

    public void Dispose()
    {
        // Nothing to stop if the boot never produced a runtime or the run has already ended, as
        // after QuitAndWait.
        if (boot.Runtime is { } r && run is { IsCompleted: false })
        {
            r.Dispatcher.Post(r.Application.Quit);
            run.Wait(Wait);
        }
        Log.SetSinks(ConsoleLogSink.Instance);
        try
        {
            // Leftover files do not fail the test; the folder name holds a new GUID, so they
            // cannot collide with a later one.
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Returns once edits can be observed. With scriptsStart false it stops after hooking the
    /// reloader, because scripts that fail to start would never give the event or the tick line
    /// awaited below.
    /// </summary>
    private void Start(bool scriptsStart = true)
    {
        // Subscribed before the task exists, so the event cannot fire unheard.
        boot.ScriptsStarted += _ => started.Set();
        run = Task.Run(() => RunCommand.Run(
            RunCommand.ParseSettings(["--content", source, "--headless", "--watch", "--data-dir", Path.Combine(root, "data")]), boot));
        // The reloader exists once the boot has opened the content, before any edit of the test's.
        var clock = Stopwatch.StartNew();
        while (boot.Reloader is null && clock.Elapsed < Wait)
            Thread.Sleep(2);
        boot.Reloader!.Reloaded += outcomes.Add;
        if (!scriptsStart)
            return;
        Assert.True(started.Wait(Wait), "the scripts did not start:\n" + string.Join("\n", log.Messages(LogLevel.Information)));
        // Guarantees that a v1 tick is in the log before a test notes its position or changes the
        // code.
        WaitForLog("watch: tick v1");
    }

    /// <summary>
    /// Saves a changed file and returns the next queued outcome. It relies on the queue being empty
    /// beforehand and on one outcome per save.
    /// </summary>
    private ReloadOutcome Edit(string relative, Func<string, string> change)
    {
        string path = Path.Combine(source, relative);
        string before = File.ReadAllText(path);
        string after = change(before);
        // Catches a replacement whose search text no longer occurs in the fixture, which would
        // otherwise show up only as a missing reload after the full wait.
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
        Assert.True(outcomes.TryTake(out var outcome, Wait), "no reload after editing " + relative);
        return outcome;
    }

    /// <summary>
    /// Runs work through the game's dispatcher and blocks the test until it is done. An exception
    /// in work is carried back and rethrown by the wait as an AggregateException, instead of
    /// escaping into the game loop.
    /// </summary>
    private T OnMain<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        boot.Runtime!.Dispatcher.Post(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        Assert.True(done.Task.Wait(Wait));
        return done.Task.Result;
    }

    /// <summary>
    /// Asks whichever Lua environment is current, so after a restart it reads the new counter. The
    /// unboxing cast needs the value to arrive as a long.
    /// </summary>
    private long Ticks() => OnMain(() => (long)LuaLooper.Instance.LuaEnvironment!.DoString("return require('Counter').count()")[0]!);

    /// <summary>
    /// Polls for an exact Information line and returns its index. The search includes position from
    /// itself; passing the index of one line and looking for a different one therefore proves their
    /// order.
    /// </summary>
    private int LogIndexAfter(int from, string line)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Wait)
        {
            var lines = log.Messages(LogLevel.Information);
            for (int i = from; i < lines.Count; i++)
            {
                if (lines[i] == line)
                    return i;
            }
            Thread.Sleep(5);
        }
        // Prints entries of all levels, so an error that kept the line from appearing is visible
        // in the failure.
        Assert.Fail("no \"" + line + "\" in the log:\n" + string.Join("\n", log.Entries.Select(e => e.Message)));
        // Assert.Fail throws, but the compiler still wants a return value here.
        return -1;
    }

    private int WaitForLog(string line) => LogIndexAfter(0, line);

    private int LogCount => log.Entries.Count;

    [Fact]
    public void An_edited_function_runs_from_the_next_frames_keeping_the_counter_and_the_suspended_walk_finishes_on_the_old_code()
    {
        Start();
        // Lines before this index were logged before the edit.
        int mark = log.Messages(LogLevel.Information).Count;

        // Only function bodies change, which is what allows a hot swap. The new tick line says
        // 'kept' only if count is above 5, so a counter that started over would print 'reset' and
        // the search for 'kept' would fail.
        var outcome = Edit("Assets/Lua/Counter.lua", text => text
            .Replace("say('watch: tick v1')", "say('watch: tick v2 ' .. (count > 5 and 'kept' or 'reset'))")
            .Replace("walk v1 done", "walk v2 done"));

        Assert.Equal((ReloadKind.HotSwap, true), (outcome.Kind, outcome.Succeeded));
        // The line holds a measured time, so its full text is looked up by prefix first. First
        // throws when nothing matches, so this relies on the line being logged before the outcome
        // is raised.
        int reloadLine = LogIndexAfter(mark, log.Messages(LogLevel.Information).First(l => l.StartsWith("reload: Counter.lua", StringComparison.Ordinal)));
        Assert.Matches(HotSwapLine(), log.Messages(LogLevel.Information)[reloadLine]);
        int v2 = LogIndexAfter(reloadLine, "watch: tick v2 kept");
        // The walk that was suspended when the code changed ends on the old code; the next one runs the new.
        int oldWalk = LogIndexAfter(reloadLine, "watch: walk v1 done");
        LogIndexAfter(oldWalk, "watch: walk v2 done");
        Assert.True(v2 > reloadLine);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The milliseconds are left open but the function count is fixed at 3, so a change to the
    /// fixture that alters the reported count needs this pattern changed too.
    /// </summary>
    [GeneratedRegex(@"^reload: Counter\.lua \(hot swap, 3 functions, \d+ ms\)$")]
    private static partial Regex HotSwapLine();

    [Fact]
    public void An_edited_table_restarts_the_scripts_which_read_the_new_value_and_their_objects_are_made_anew()
    {
        Start();
        WaitForLog("watch: tuning speed 1");
        // Counted before the edit, to compare with the count after the restart.
        int boxes = OnMain(() => LuaLooper.LiveObjects().Count(o => o.Name.StartsWith("Box", StringComparison.Ordinal)));

        var outcome = Edit("Assets/Config/Tuning.json", text => text.Replace("1", "2"));

        Assert.Equal((ReloadKind.Restart, true), (outcome.Kind, outcome.Succeeded));
        // The new value is searched for only from the release line on, which shows that the old
        // scripts let go before the new ones read the table.
        int release = WaitForLog(log.Messages(LogLevel.Information).First(l => l.StartsWith("watch: release after", StringComparison.Ordinal)));
        LogIndexAfter(release, "watch: tuning speed 2");
        Assert.Matches(@"^reload: Tuning\.json \(scripts restarted, \d+ ms\)$", log.Messages(LogLevel.Information).Single(l => l.StartsWith("reload:", StringComparison.Ordinal)));
        // Three before and three after: boxes surviving the restart would push the second count
        // above 3, and boxes not made again would lower it.
        Assert.Equal((3, 3), (boxes, OnMain(() => LuaLooper.LiveObjects().Count(o => o.Name.StartsWith("Box", StringComparison.Ordinal)))));
        // The restarted scripts tick from zero in a new environment.
        Assert.True(Ticks() < 1000);
    }

    [Theory]
    [InlineData("Assets/Lua/Counter.lua", "function M.count()", "function M.count(", "Assets/Lua/Counter.lua:32:")]
    [InlineData("Assets/Lua/Counter.lua", "local M = {}", "local M = {}\nerror('broken at load')", "Assets/Lua/Counter.lua:3: broken at load")]
    [InlineData("Assets/Lua/Main.lua", "function Main()", "function Main(", "Assets/Lua/Main.lua:")]
    [InlineData("Assets/Config/Tuning.json", "{", "{,", "Assets/Config/Tuning.json:1:")]
    public void A_failed_reload_keeps_the_old_code_running_reports_file_and_line_and_the_next_good_edit_reloads(
        string file, string from, string to, string expected)
    {
        Start();
        long before = Ticks();

        var failed = Edit(file, text => text.Replace(from, to));

        Assert.False(failed.Succeeded);
        Assert.Contains(expected, failed.Error);
        Assert.Contains(expected, LuaLooper.Instance.ReloadError);
        Assert.Contains(log.Messages(LogLevel.Error), l => l.StartsWith("reload failed: " + Path.GetFileName(file) + ": ", StringComparison.Ordinal) && l.Contains(expected));
        // The game runs on, on the old code.
        var clock = Stopwatch.StartNew();
        // Ten further ticks prove that the frame hook still runs after the failure, not merely
        // that the process is alive.
        while (Ticks() < before + 10 && clock.Elapsed < Wait)
            Thread.Sleep(10);
        Assert.True(Ticks() >= before + 10);
        Assert.Equal("watch: tick v1", log.Messages(LogLevel.Information).Last(l => l.StartsWith("watch: tick", StringComparison.Ordinal)));

        // Swapping the two texts undoes the break: 'function M.count(' becomes 'function
        // M.count()' again.
        var good = Edit(file, text => text.Replace(to, from));
        Assert.True(good.Succeeded, good.Error);
        Assert.Null(OnMain(() => LuaLooper.Instance.ReloadError));
    }

    [Fact]
    public void Scripts_that_did_not_start_start_after_the_fix_and_the_reload_key_with_nothing_changed_restarts_them()
    {
        string main = Path.Combine(source, "Assets", "Lua", "Main.lua");
        // Written directly because there is no run yet, so Edit would wait for a reload that
        // cannot come.
        File.WriteAllText(main, File.ReadAllText(main).Replace("function Main()\n", "function Main()\n    error('not today')\n"));
        Start(scriptsStart: false);
        var clock = Stopwatch.StartNew();
        // The reloader can exist before the scripts have tried to start, so the error is polled
        // for.
        while (OnMain(() => LuaLooper.Instance.StartupError) is null && clock.Elapsed < Wait)
            Thread.Sleep(10);
        // The error screen's text: the file in the content source, the line, and the traceback.
        string error = OnMain(() => LuaLooper.Instance.StartupError)!;
        Assert.StartsWith("Assets/Lua/Main.lua:6: not today", error);
        Assert.Contains("stack traceback:", error);

        var fixedIt = Edit("Assets/Lua/Main.lua", text => text.Replace("    error('not today')\n", ""));
        Assert.Equal((ReloadKind.Restart, true), (fixedIt.Kind, fixedIt.Succeeded));
        WaitForLog("watch: tick v1");
        Assert.Null(OnMain(() => LuaLooper.Instance.StartupError));

        // The repaired start logs the same tuning line, so only lines after this mark count for
        // the forced reload.
        int mark = log.Messages(LogLevel.Information).Count;
        OnMain(() =>
        {
            boot!.Reloader!.ReloadNow();
            return 0;
        });
        // Taken by hand, since no file was edited and Edit was not involved.
        Assert.True(outcomes.TryTake(out var key, Wait));
        Assert.Equal((ReloadKind.Restart, true, "all scripts"), (key.Kind, key.Succeeded, key.Files));
        LogIndexAfter(mark, "watch: tuning speed 1");

        // Scripts that a reload started count as started: the headless run ends with 0.
        Assert.Equal(0, QuitAndWait());
    }

    /// <summary>
    /// Ends the run as the application's own quit does and returns the exit code of RunCommand.Run.
    /// </summary>
    private int QuitAndWait()
    {
        boot.Runtime!.Dispatcher.Post(boot.Runtime.Application.Quit);
        Assert.True(run!.Wait(Wait));
        return run.Result;
    }

    [Fact]
    public void A_frame_hook_that_keeps_failing_after_a_swap_is_logged_with_its_file_and_counted_until_the_fix()
    {
        Start();
        var broken = Edit("Assets/Lua/Counter.lua", text => text.Replace("    count = count + 1\n", "    count = count + 1\n    local t = nil; t.x = count\n"));
        Assert.True(broken.Succeeded, broken.Error);
        var clock = Stopwatch.StartNew();
        while (OnMain(() => LuaLooper.Instance.FailingFrames) < 30 && clock.Elapsed < Wait)
            Thread.Sleep(10);
        Assert.True(OnMain(() => LuaLooper.Instance.FailingFrames) >= 30);
        Assert.StartsWith("GameUpdate: Assets/Lua/Counter.lua:24: attempt to index a nil value (local 't')", log.Messages(LogLevel.Error)[0]);
        Assert.Contains("Assets/Lua/Main.lua:14: in function 'GameUpdate'", log.Messages(LogLevel.Error)[0]);

        var good = Edit("Assets/Lua/Counter.lua", text => text.Replace("    local t = nil; t.x = count\n", ""));
        Assert.True(good.Succeeded, good.Error);
        clock.Restart();
        // Polled, because the count may drop to 0 some time after the outcome arrives.
        while (OnMain(() => LuaLooper.Instance.FailingFrames) > 0 && clock.Elapsed < Wait)
            Thread.Sleep(10);
        Assert.Equal(0, OnMain(() => LuaLooper.Instance.FailingFrames));
    }

    [Fact]
    public void A_hundred_reloads_in_a_row_keep_the_scene_object_count_and_the_process_memory_flat()
    {
        Start();
        (int Objects, long Kept, long Private) Measure() => OnMain(() =>
        {
            // Lua is collected first so that .NET objects held only by dead Lua values can go in
            // the collections that follow. The second GC.Collect reclaims what the finalizers
            // released.
            LuaLooper.Instance.LuaEnvironment!.FullGc();
            // The runtime resets this mode after one compacting collection, so it is set for each
            // measurement.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return (LuaLooper.LiveObjects().Count(), KeptBytes(), Process.GetCurrentProcess().PrivateMemorySize64);
        });

        (int Objects, long Kept, long Private) warm = default;
        // Odd passes write the table and even ones the script: pass 3 sets speed 3, pass 4 writes
        // 'tick v5'. Each text differs from the last, as Edit demands. Passes 30 and 100 are both
        // even, so both measurements follow a hot swap.
        for (int i = 1; i <= 100; i++)
        {
            // Half hot swaps, half restarts.
            var outcome = i % 2 == 0
                ? Edit("Assets/Lua/Counter.lua", text => Regex.Replace(text, @"tick v\d+", "tick v" + (i + 1)))
                : Edit("Assets/Config/Tuning.json", _ => "{ \"speed\": " + i + " }");
            Assert.True(outcome.Succeeded, outcome.Error);
            Assert.Equal(i % 2 == 0 ? ReloadKind.HotSwap : ReloadKind.Restart, outcome.Kind);
            // Measured once the code paths of both kinds are compiled at their final tier and the allocators have grown
            // to the run's working size: what grows after that is what the reloads keep.
            if (i == 30)
                warm = Measure();
        }
        var end = Measure();

        // The limit below is relative: with 200,000 KiB of private memory at pass 30, the last 70
        // reloads may keep up to 10,000 KiB.
        string figures = $"kept after 30 reloads {warm.Kept / 1024} KiB, after 100 {end.Kept / 1024} KiB; process private memory after 30 {warm.Private / 1024} KiB";
        Console.WriteLine("reload memory: " + figures);
        Assert.Equal(warm.Objects, end.Objects);
        // The growth is read from what is kept, and allowed up to 5 % of the process's private memory.
        Assert.True(end.Kept - warm.Kept <= warm.Private * 0.05, figures);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    // What the process keeps: the private memory it has touched (resident, not file-backed), with the collector's
    // share counted as the bytes live in its heap. The private address space steps up by megabytes when the pool
    // starts a thread (stack and allocator arena), and the collector's allocation budget grows with the run and is
    // free space between collections: neither is something a reload kept.
    private static long KeptBytes()
    {
        // Describes the latest collection, so Measure collects just before calling this. With
        // RssAnon at 100,000 kB, 30,000,000 bytes committed and 20,000,000 in the heap, the result
        // is 102,400,000 - 30,000,000 + 20,000,000 = 92,400,000.
        var gc = GC.GetGCMemoryInfo();
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                return long.Parse(line["RssAnon:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024
                    - gc.TotalCommittedBytes + gc.HeapSizeBytes;
        throw new PlatformNotSupportedException("/proc/self/status has no RssAnon line");
    }

    /// <summary>
    /// Folders are created from the files in them, so empty ones are not copied. File.Copy throws
    /// if the target exists, so the destination must be fresh.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
