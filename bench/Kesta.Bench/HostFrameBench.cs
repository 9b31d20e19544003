using Kesta.Host.Boot;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// What the script host adds to a frame: GameUpdate, GameLateUpdate and GameFixedUpdate bound to empty Lua
/// functions, plus the bridge's maintenance step, at one fixed step per frame. Side by side: the bare engine
/// frame with no behaviour at all (the floor), and the same frame with a C# behaviour doing the three empty
/// callbacks (what a host without scripts would cost). The host's own cost is the first minus the floor.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class HostFrameBench
{
    private EngineRuntime scripted = null!;
    private EngineRuntime bare = null!;
    private EngineRuntime native = null!;

    private sealed class Scripts : AbstractLuaLocator
    {
        private const string Main = "function Main() end function GameUpdate(dt) end function GameLateUpdate(dt) end function GameFixedUpdate(dt) end";

        public override byte[]? LoadFileContent(ref string name) => name == "Main" ? Encoding.UTF8.GetBytes(Main) : null;
    }

    public sealed class EmptyHooks : ScriptBehaviour
    {
        public float Sum;

        protected override void OnFrame() => Sum += 1f;

        protected override void OnAfterFrame() => Sum += 1f;

        protected override void OnFixedStep() => Sum += 1f;
    }

    // A frame of exactly one fixed step, so each hook runs once per frame.
    private static EngineRuntime NewRuntime() =>
        new(new RuntimeOptions { RandomSeed = 1 }, new HeadlessBackend(new FixedStepClock(0.02)));

    [GlobalSetup]
    public void Setup()
    {
        bare = NewRuntime();
        bare.Step();

        native = NewRuntime();
        new SceneObject("hooks").AddComponent<EmptyHooks>();
        native.Step();

        HostState.BeginRun(new Scripts());
        scripted = NewRuntime();
        LuaLooper.Instance.InitLua();
        if (!LuaLooper.Instance.StartupAttempted)
            throw new InvalidOperationException("the scripts did not start");
        for (int i = 0; i < 100; i++)
            scripted.Step();
    }

    [Benchmark(Baseline = true, Description = "bare engine frame (floor)")]
    public bool BareFrame() => bare.Step();

    [Benchmark(Description = "frame with 3 empty C# callbacks")]
    public bool NativeHooksFrame() => native.Step();

    [Benchmark(Description = "frame with 3 empty Lua hooks + maintenance step")]
    public bool ScriptedFrame() => scripted.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        scripted.Dispose();
        HostState.EndRun();
        native.Dispose();
        bare.Dispose();
    }
}
