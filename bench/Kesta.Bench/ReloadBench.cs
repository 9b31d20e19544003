/*
 * Measures how long a running game takes to pick up an edited script, by driving real child
 * processes and reading their output. Setup starts two watched children, one per benchmark, each
 * on its own copy of the content folder, and waits until both have started level 1. An iteration
 * then rewrites that copy's Game.lua with a numbered log line and waits for the line to come back.
 * Output handlers stamp and queue lines on other threads, and WaitFor takes them off on the
 * benchmark's thread. Cleanup kills the children.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Kesta.Bench;

/// <summary>
/// Live reload of the sample game, from the write of an edited Game.lua to the first frame that runs the new code (the
/// new <c>M.update</c> prints a line on its first call): a headless <c>kesta run --watch</c> per case, started once,
/// then one edit per iteration. The embedded default goes through the content host (build, sign, serve, catalog
/// check, one bundle downloaded and verified, hot swap); <c>--content</c> builds and reads the bundle directly.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 25)]
[MedianColumn]
public class ReloadBench
{
    private readonly Dictionary<string, WatchedRun> runs = [];

    [GlobalSetup]
    public void Setup()
    {
        // Start returns only once its child has reached level 1, so the two start-ups do not
        // overlap and neither falls inside an iteration.
        runs["content"] = WatchedRun.Start("content", embedded: false);
        runs["embedded"] = WatchedRun.Start("embedded", embedded: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var run in runs.Values)
            run.Dispose();
    }

    [Benchmark(Baseline = true, Description = "run --content SRC --watch: write Game.lua -> first frame on the new code")]
    public TimeSpan Content() => runs["content"].EditAndWait();

    [Benchmark(Description = "run --watch (embedded default): write Game.lua -> first frame on the new code")]
    public TimeSpan Embedded() => runs["embedded"].EditAndWait();

    private sealed class WatchedRun : IDisposable
    {
        private readonly Process child;
        private readonly string game;
        /// <summary>
        /// The unedited script, read once. Edits are made from this text and not from the file, so
        /// markers of earlier edits do not pile up.
        /// </summary>
        private readonly string original;
        /// <summary>
        /// Filled by both output handlers and emptied by WaitFor. At is taken when the line
        /// arrives, so time spent in the queue does not count.
        /// </summary>
        private readonly BlockingCollection<(string Line, long At)> lines = new();
        private int edits;

        private WatchedRun(Process child, string game)
        {
            this.child = child;
            this.game = game;
            original = File.ReadAllText(game);
        }

        public static WatchedRun Start(string name, bool embedded)
        {
            string root = Path.Combine(Path.GetTempPath(), "kesta-reload-bench", name);
            // Leftovers of an earlier run must go: File.Copy below throws if the target exists,
            // and the data folder has to start out absent.
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
            string source = Path.Combine(root, "content");
            string from = Path.Combine(BenchProcess.Root, "content");
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(source, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            string[] args = embedded
                ? ["run", "--headless", "--watch", "--data-dir", Path.Combine(root, "data")]
                : ["run", "--content", source, "--headless", "--watch", "--data-dir", Path.Combine(root, "data")];
            var start = BenchProcess.MeasuresNative ? new ProcessStartInfo(BenchProcess.NativeExecutable) : new ProcessStartInfo("dotnet") { ArgumentList = { BenchProcess.KestaDll } };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            // The embedded arguments name no source folder, so this variable is the only place
            // where that child is given the copy to watch.
            start.Environment["KESTA_CONTENT_SOURCE"] = source;
            var run = new WatchedRun(Process.Start(start)!, Path.Combine(source, "Assets", "Lua", "Game.lua"));
            // Both handlers are attached before reading begins, so no early line is missed. Data
            // is null at the end of a stream, which is not a line and is left out.
            run.child.OutputDataReceived += (_, e) => { if (e.Data is { } l) run.lines.Add((l, Stopwatch.GetTimestamp())); };
            run.child.ErrorDataReceived += (_, e) => { if (e.Data is { } l) run.lines.Add((l, Stopwatch.GetTimestamp())); };
            run.child.BeginOutputReadLine();
            run.child.BeginErrorReadLine();
            run.WaitFor("game: level 1 started", TimeSpan.FromMinutes(2));
            return run;
        }

        private long WaitFor(string line, TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < limit)
            {
                // The take returns as soon as a line arrives. Its 100 ms timeout only lets a quiet
                // wait check the time limit and whether the child still runs.
                if (lines.TryTake(out var got, TimeSpan.FromMilliseconds(100)))
                {
                    // Whole lines are compared, so "bench: reload 10" cannot pass for "bench:
                    // reload 1". Lines that do not match are dropped.
                    if (got.Line == line)
                        return got.At;
                    if (got.Line.StartsWith("reload failed", StringComparison.Ordinal))
                        throw new InvalidOperationException(got.Line);
                }
                if (child.HasExited)
                    throw new InvalidOperationException("the run ended before \"" + line + "\"");
            }
            throw new TimeoutException("no \"" + line + "\" within " + limit);
        }

        public TimeSpan EditAndWait()
        {
            int n = ++edits;
            string marker = "bench: reload " + n;
            // The third edit, for example, puts a test of M.bench3 at the top of M.update, which
            // logs "bench: reload 3" on the first call and stays silent afterwards. The search
            // text needs the exact signature followed by a bare line feed; without a match the
            // text stays unedited and the wait runs into its timeout.
            string text = original.Replace("function M.update(dt)\n",
                "function M.update(dt)\n    if not M.bench" + n + " then M.bench" + n + " = true; X.Log('" + marker + "') end\n", StringComparison.Ordinal);
            // Taken before the write, so the cost of writing the file is part of the result.
            long written = Stopwatch.GetTimestamp();
            File.WriteAllText(game, text);
            long seen = WaitFor(marker, TimeSpan.FromSeconds(30));
            return Stopwatch.GetElapsedTime(written, seen);
        }

        public void Dispose()
        {
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, so this does.
            child.WaitForExit();
            child.Dispose();
        }
    }
}
