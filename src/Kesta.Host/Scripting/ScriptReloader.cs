using System.Diagnostics;
using System.Text.Json;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Lua;

namespace Kesta.Host.Scripting;

/// <summary>
/// Live reload: watches the content source folder (when asked) and reloads on demand. Each reload brings the content
/// up to date through its <see cref="IScriptReloadSource"/>, then either swaps the changed modules into the running
/// scripts or, when a table or the entry module changed (or the scripts are not running), restarts the scripts.
/// </summary>
/// <remarks>
/// A reload that fails changes nothing: the game keeps its old code and the error stays on screen until the next good
/// reload. Changes that arrive during a reload are gathered and run as one reload after it.
/// </remarks>
public sealed class ScriptReloader : IDisposable
{
    /// <summary>Quiet time after the last file event before a reload starts: editors write a file in several steps.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(15);

    private readonly EngineRuntime runtime;
    private readonly string sourceFolder;
    private readonly IScriptReloadSource source;
    private readonly FileSystemWatcher? watcher;
    private readonly Timer settleTimer;
    private readonly object gate = new();
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private bool forcePending;
    private bool busy;
    private bool disposed;

    public ScriptReloader(EngineRuntime runtime, string sourceFolder, IScriptReloadSource source, bool watch)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(source);
        this.runtime = runtime;
        this.sourceFolder = Path.GetFullPath(sourceFolder);
        this.source = source;
        settleTimer = new Timer(_ => runtime.Dispatcher.Post(StartPending));
        if (!watch)
            return;
        watcher = new FileSystemWatcher(this.sourceFolder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName,
            InternalBufferSize = 64 * 1024,
        };
        watcher.Changed += (_, e) => Noticed(e.FullPath);
        watcher.Created += (_, e) => Noticed(e.FullPath);
        watcher.Deleted += (_, e) => Noticed(e.FullPath);
        watcher.Renamed += (_, e) => Noticed(e.FullPath);
        // A lost event (buffer overflow) must not lose the change: reload everything.
        watcher.Error += (_, _) => Request(null, force: true, TimeSpan.Zero);
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>Raised on the main thread when a reload ended, good or not.</summary>
    public event Action<ReloadOutcome>? Reloaded;

    /// <summary>Reloads at once (the window's reload key): what changed, or a restart when nothing did.</summary>
    public void ReloadNow() => Request(null, force: true, TimeSpan.Zero);

    private void Noticed(string fullPath)
    {
        string relative = Path.GetRelativePath(sourceFolder, fullPath).Replace('\\', '/');
        if (IsNoise(relative))
            return;
        Request(relative, force: false, Settle);
    }

    // Editors' swap and backup files, and hidden folders (version control), are not content.
    private static bool IsNoise(string relative)
    {
        string name = Path.GetFileName(relative);
        return name.Length == 0 || name.EndsWith('~') || name.EndsWith(".swp", StringComparison.Ordinal)
            || name.EndsWith(".swx", StringComparison.Ordinal) || name.StartsWith('#') || name.StartsWith(".#", StringComparison.Ordinal)
            || relative.Split('/').Any(part => part.StartsWith('.') && part.Length > 1);
    }

    private void Request(string? relative, bool force, TimeSpan delay)
    {
        lock (gate)
        {
            if (disposed)
                return;
            if (relative is not null)
                pending.Add(relative);
            forcePending |= force;
            settleTimer.Change(delay, Timeout.InfiniteTimeSpan);
        }
    }

    private void StartPending()
    {
        string[] files;
        bool force;
        lock (gate)
        {
            if (busy || disposed || (pending.Count == 0 && !forcePending))
                return;
            // A tool's temporary file (written, then renamed over the real one) is gone by now and names nothing.
            files = [.. pending.Where(f => File.Exists(Path.Combine(sourceFolder, f)) || Path.HasExtension(f)).Order(StringComparer.Ordinal)];
            force = forcePending;
            pending.Clear();
            forcePending = false;
            busy = true;
        }
        var clock = Stopwatch.StartNew();
        // Each step of a reload (build, catalog, download, load) ends in a completion on the main thread: the frame
        // loop wakes for it instead of losing up to a frame at each step.
        bool waking = runtime.WakeOnBackgroundWork;
        runtime.WakeOnBackgroundWork = true;
        source.Refresh((scripts, error) =>
        {
            runtime.WakeOnBackgroundWork = waking;
            try
            {
                if (scripts is null)
                    Fail(files, error ?? "the content did not refresh", clock);
                else
                    Apply(files, force, scripts, clock);
            }
            finally
            {
                lock (gate)
                {
                    busy = false;
                    // What changed meanwhile runs now.
                    if (pending.Count > 0 || forcePending)
                        settleTimer.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan);
                }
            }
        });
    }

    private void Apply(string[] files, bool force, IReadOnlyDictionary<string, ReloadScript> scripts, Stopwatch clock)
    {
        var looper = LuaLooper.Instance;
        var locator = LuaLooper.ScriptLocator as AndroidLuaLocator;
        var current = locator?.Scripts.ToDictionary(s => s.Name, s => s.Bytes, StringComparer.Ordinal) ?? [];
        var changed = scripts
            .Where(s => !current.TryGetValue(s.Key, out var old) || !old.AsSpan().SequenceEqual(s.Value.Bytes))
            .Select(s => new ModuleSource(s.Key, s.Value.Bytes, AndroidLuaLocator.ChunkName(s.Value.Address)))
            .OrderBy(m => m.Module, StringComparer.Ordinal)
            .ToList();
        bool tablesChanged = files.Any(f => !f.EndsWith(".lua", StringComparison.Ordinal));
        bool restart = force && changed.Count == 0 || tablesChanged || !looper.ScriptsRunning
            || changed.Any(m => m.Module == LuaLooper.EntryModule);
        string named = Named(files, changed);
        if (restart)
        {
            Restart(named, scripts, files, clock);
            return;
        }
        if (changed.Count == 0)
        {
            // The scripts running are already this text (saved unchanged, or a bad edit undone): nothing to swap, and
            // an error of the undone edit no longer holds.
            looper.ReloadError = null;
            Log.Info("reload: " + named + " (unchanged, " + clock.ElapsedMilliseconds + " ms)");
            Reloaded?.Invoke(new ReloadOutcome(named, ReloadKind.None, true, clock.Elapsed, null));
            return;
        }
        try
        {
            int functions = looper.SwapModules(changed);
            foreach (var m in changed)
                locator?.Replace(m.Module, scripts[m.Module].Address, m.Text);
            looper.ReloadError = null;
            Log.Info("reload: " + named + " (hot swap, " + functions + (functions == 1 ? " function, " : " functions, ") + clock.ElapsedMilliseconds + " ms)");
            Reloaded?.Invoke(new ReloadOutcome(named, ReloadKind.HotSwap, true, clock.Elapsed, null));
        }
        catch (LuaException e)
        {
            Fail(files, e.Message, clock, named);
        }
    }

    private void Restart(string named, IReadOnlyDictionary<string, ReloadScript> scripts, string[] files, Stopwatch clock)
    {
        // Checked before anything is torn down: a script that does not compile or a table that does not parse
        // leaves the running game as it is.
        foreach (var (name, script) in scripts.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            if (LuaEnvironment.CheckSyntax(script.Bytes, AndroidLuaLocator.ChunkName(script.Address)) is { } syntax)
            {
                Fail(files, syntax, clock, named);
                return;
            }
        }
        foreach (var file in files.Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
        {
            if (TableError(file) is { } bad)
            {
                Fail(files, bad, clock, named);
                return;
            }
        }
        var looper = LuaLooper.Instance;
        looper.TearDownScripts();
        source.BeforeRestart();
        looper.StartScriptsAgain(ok =>
        {
            if (ok)
            {
                looper.ReloadError = null;
                Log.Info("reload: " + named + " (scripts restarted, " + clock.ElapsedMilliseconds + " ms)");
            }
            else
            {
                Log.Error("reload: " + named + " (scripts restarted but did not start, " + clock.ElapsedMilliseconds + " ms)");
            }
            Reloaded?.Invoke(new ReloadOutcome(named, ReloadKind.Restart, ok, clock.Elapsed, ok ? null : looper.StartupError));
        });
    }

    private string? TableError(string relative)
    {
        string path = Path.Combine(sourceFolder, relative);
        if (!File.Exists(path))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = false });
            return null;
        }
        catch (JsonException e)
        {
            // The reader counts lines from 0.
            return relative + ":" + ((e.LineNumber ?? 0) + 1) + ": " + e.Message;
        }
        catch (IOException e)
        {
            return relative + ": " + e.Message;
        }
    }

    private void Fail(string[] files, string error, Stopwatch clock, string? named = null)
    {
        named ??= Named(files, []);
        LuaLooper.Instance.ReloadError = error;
        Log.Error("reload failed: " + named + ": " + error + " (" + clock.ElapsedMilliseconds + " ms; the game runs on as it was)");
        Reloaded?.Invoke(new ReloadOutcome(named, ReloadKind.None, false, clock.Elapsed, error));
    }

    // The files as the author knows them: the ones saved, else the modules that changed.
    private static string Named(string[] files, List<ModuleSource> changed)
    {
        var names = files.Length > 0
            ? files.Select(Path.GetFileName).Distinct()
            : changed.Select(m => m.Module + ".lua");
        string text = string.Join(", ", names);
        return text.Length == 0 ? "all scripts" : text;
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
        }
        watcher?.Dispose();
        settleTimer.Dispose();
    }
}

/// <summary>What a reload did.</summary>
public enum ReloadKind
{
    /// <summary>Nothing was changed: the scripts already run this text, or the reload failed.</summary>
    None,
    HotSwap,
    Restart,
}

/// <summary>The end of one reload: the files, what was done, whether it worked, how long it took and the error.</summary>
public sealed record ReloadOutcome(string Files, ReloadKind Kind, bool Succeeded, TimeSpan Elapsed, string? Error);
