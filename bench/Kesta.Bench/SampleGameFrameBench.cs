using BenchmarkDotNet.Attributes;
using Kesta.Content;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Host.Host;

namespace Kesta.Bench;

/// <summary>
/// A frame of the sample game in play: the repository's content booted headless, the largest level on the board
/// with its boxes, items, tray and yarn, the scripts' GameUpdate running every frame and a pick every half second
/// (so moves and box animations are running). Host CPU only: the headless backend draws nothing, so the driver's
/// cost is left out. Side by side: the bare engine frame (the floor).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class SampleGameFrameBench
{
    private EngineRuntime bare = null!;
    private EngineRuntime game = null!;
    private ContentRuntime content = null!;
    private string work = null!;
    private int frame;

    private static EngineRuntime NewRuntime() =>
        new(new RuntimeOptions { RandomSeed = 1, DataFolder = BenchProcess.ScratchFolder("kesta-bench-game") }, new HeadlessBackend(new FixedStepClock(1.0 / 60)));

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    [GlobalSetup]
    public void Setup()
    {
        bare = NewRuntime();
        bare.Step();

        Log.SetSinks(new MemoryLogSink());
        HostStatics.Reset();
        game = NewRuntime();
        work = BenchProcess.ScratchFolder("kesta-bench-game-work");
        content = DevContent.Open(game, Path.Combine(Repository(), "content"), work);
        LuaLooper.Instance.InitLua();
        for (int i = 0; i < 600 && !LuaLooper.Instance.StartupAttempted; i++)
        {
            game.Step();
            Thread.Sleep(1);
        }
        for (int i = 0; i < 600 && LuaLooper.Instance.LuaEnvironment?.DoString("return require('Board').level() ~= nil")[0] is not true; i++)
        {
            game.Step();
            Thread.Sleep(1);
        }
        LuaLooper.Instance.LuaEnvironment!.DoString("require('Game').start(6)");
        for (int i = 0; i < 120; i++)
            game.Step();
    }

    [Benchmark(Baseline = true, Description = "bare engine frame (floor)")]
    public bool BareFrame() => bare.Step();

    [Benchmark(Description = "sample game frame, level 6 in play")]
    public bool GameFrame()
    {
        // A pick every 30 frames keeps items flying and boxes closing; a finished level starts again.
        if (++frame % 30 == 0)
        {
            LuaLooper.Instance.LuaEnvironment!.DoString("""
                local Game, Level, Board = require 'Game', require 'Level', require 'Board'
                local level = Board.level()
                if level.state ~= 'playing' then Game.start(6) return end
                local free = Level.free(level)
                if free[1] then Game.pick(free[1].id) end
                """);
        }
        return game.Step();
    }

    [Benchmark(Description = "sample game frame, level 6 between picks")]
    public bool SteadyFrame() => game.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        content.Dispose();
        HostStatics.Reset();
        bare.Dispose();
        Log.SetSinks(ConsoleLogSink.Instance);
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
}
