/*
 * Boots the sample game without a window and holds it in a repeatable playing state for
 * benchmarks. The constructor redirects the log, begins a host run, opens the content, starts Lua
 * and steps frames until level 6 is under way. Callers then advance it with PlayFrame, which also
 * makes picks, or by stepping Runtime directly. Log sinks, the host run and the Lua looper are
 * shared statics, so Dispose must end the run and restore the console log.
 */
using Kesta.Testing;
using Kesta.Host.Boot;
using Kesta.Content;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Host.Boot;
using Kesta.Host.Assets;

namespace Kesta.Bench;

/// <summary>
/// The sample game booted headless from the repository's content on a fixed 60 Hz clock, level 6 started and 120
/// frames run: the state the frame benchmarks measure from.
/// </summary>
internal sealed class SampleGameSession : IDisposable
{
    private readonly ContentRuntime content;
    private readonly string work;
    private int frame;

    public SampleGameSession()
    {
        Log.SetSinks(new MemoryLogSink());
        HostState.BeginRun();
        Runtime = NewRuntime();
        work = BenchProcess.ScratchFolder("kesta-bench-game-work");
        content = LocalContent.Open(Runtime, Path.Combine(Repository(), "content"), work);
        LuaLooper.Instance.InitLua();
        // Start-up needs frames to advance, and the sleep gives work on other threads time to
        // finish. The wait is capped at 600 frames.
        for (int i = 0; i < 600 && !LuaLooper.Instance.StartupAttempted; i++)
        {
            Runtime.Step();
            Thread.Sleep(1);
        }
        // The board must hold a level before Game.start(6) is called. A result that is not the
        // boolean true counts as not ready.
        for (int i = 0; i < 600 && Environment_.DoString("return require('Board').level() ~= nil")[0] is not true; i++)
        {
            Runtime.Step();
            Thread.Sleep(1);
        }
        Environment_.DoString("require('Game').start(6)");
        for (int i = 0; i < 120; i++)
            Runtime.Step();
    }

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// Usable only after InitLua has run.
    /// </summary>
    public Kesta.Lua.LuaEnvironment Environment_ => LuaLooper.Instance.LuaEnvironment!;

    public static EngineRuntime NewRuntime() =>
        new(new RuntimeOptions { RandomSeed = 1, DataFolder = BenchProcess.ScratchFolder("kesta-bench-game") }, new HeadlessBackend(new FixedStepClock(1.0 / 60)));

    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A frame with a pick every 30 frames, which keeps items flying and boxes closing; a finished level starts again.</summary>
    public bool PlayFrame()
    {
        // The first pick comes on the 30th call, half a second of game time at 60 Hz. Stepping
        // Runtime directly does not advance this count.
        if (++frame % 30 == 0)
        {
            Environment_.DoString("""
                local Game, Level, Board = require 'Game', require 'Level', require 'Board'
                local level = Board.level()
                if level.state ~= 'playing' then Game.start(6) return end
                local free = Level.free(level)
                if free[1] then Game.pick(free[1].id) end
                """);
        }
        return Runtime.Step();
    }

    public void Dispose()
    {
        // The runtime goes before the content opened for it, and the work folder is deleted last,
        // once the content is closed.
        Runtime.Dispose();
        content.Dispose();
        HostState.EndRun();
        Log.SetSinks(ConsoleLogSink.Instance);
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
}
