/*
 * Runs Lua chunks against a booted script host to check that scene objects, tasks, engine
 * services, delegates and error messages cross the binding layer correctly. The constructor
 * supplies an empty Main script and boots, after which the tests use the looper's own Lua
 * environment. Chunks pass results back as return values or through globals, which C# reads with
 * Global. Work that needs frames, such as loading tasks, moves on only when a test calls Step.
 */
using Kesta.Host.Tests.Scripting;
using Kesta.Host.Bindings;
using System.Numerics;
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Bindings;

public sealed class BindingTests : ScriptedHost
{
    /// <summary>
    /// Available only after Boot has run in the constructor.
    /// </summary>
    private LuaEnvironment Env => Looper.LuaEnvironment!;

    public BindingTests()
    {
        Script("Main", "function Main() end");
        Boot();
    }

    [Fact]
    public void A_script_builds_moves_and_destroys_scene_objects()
    {
        // The child keeps its local offset because SetParent is told not to preserve the world
        // position: parent y 2 plus local y 1 gives the 3 checked below. `worldY` and `alive` are
        // globals so that C# can read them after the chunk ends.
        Env.DoString("""
            local box = CS.SceneObject('Box')
            box.Transform.Position = CS.Vector3(1, 2, 3)
            local child = CS.SceneObject('Child')
            child.Transform:SetParent(box.Transform, false)
            child.Transform.LocalPosition = CS.Vector3(0, 1, 0)
            worldY = child.Transform.Position.y
            local panel = CS.SceneObject('Panel', true)
            panel:AddComponent('Image').Color = CS.Color(1, 0, 0, 0.5)
            alive = CS.EngineObject.IsAlive(box)
            """);
        var box = SceneObject.Find("Box")!;
        Assert.Equal(new Vector3(1, 2, 3), box.Transform.Position);
        Assert.Equal(3.0, Global<double>("worldY"), 3);
        Assert.True(Global<bool>("alive"));
        Assert.Equal(0.5f, SceneObject.Find("Panel")!.GetComponent<Kesta.Engine.UI.Image>()!.Color.A);

        var e = Assert.Throws<LuaException>(() => Env.DoString("CS.SceneObject('X'):AddComponent('System.IO.File')"));
        Assert.Contains("'System.IO.File' is not a registered component type.", e.LuaMessage);
        Env.DoString("CS.EngineObject.DestroyNow(CS.SceneObject.Find('Box'))");
        // The C# reference is still held and not null; IsAlive is what tells a destroyed object
        // from a live one.
        Assert.False(EngineObject.IsAlive(box));
    }

    [Fact]
    public void Tasks_run_from_a_script_and_a_failing_one_is_logged_once()
    {
        // One task has a real routine and the other has nil. A failing task still completes, so
        // the batch can end and run its own callback after both. `events` is global because later
        // chunks poll it.
        Env.DoString("""
            events = {}
            local batch = CS.ParallelTask()
            local fine = CS.SingleTask(CS.GameDataCache.Instance:LoadLocalConfig())
            fine:OnComplete(function() events[#events + 1] = 'task' end)
            batch:AddTask(fine)
            local failing = CS.SingleTask(nil)
            failing:OnComplete(function() events[#events + 1] = 'failed' end)
            batch:AddTask(failing)
            batch:DoTask(function() events[#events + 1] = 'batch ' .. batch.tasks.Count end)
            """);
        // Tasks start inside DoTask: the one without a routine has already failed; the batch has not ended.
        Assert.Equal("failed", Env.DoString("return table.concat(events, '|')")[0]);
        // Each pass runs a frame and then sleeps 1 ms, giving loading work outside the frame loop
        // real time to finish. The loop ends at three events or after 2000 passes; if it runs out,
        // the comparison below shows which events are missing.
        for (int i = 0; i < 2000 && (long)Env.DoString("return #events")[0]! < 3; i++)
        {
            Step();
            Thread.Sleep(1);
        }
        // The batch callback reads a count of 0, so finished tasks have already left the list when
        // it runs.
        Assert.Equal("failed|task|batch 0", Env.DoString("return table.concat(events, '|')")[0]);
        Assert.Single(LogSink.Messages(LogLevel.Information), m => m.StartsWith("zmk ConfigData: "));
        // This host has no content, so the table loads log their own errors; the failing task's is there once.
        Assert.Single(LogSink.Messages(LogLevel.Error), e => e.StartsWith("System.InvalidOperationException: The task has no routine to run", StringComparison.Ordinal));
    }

    [Fact]
    public void The_engine_services_answer_scripts()
    {
        // Frames must have run first, because the script expects a FrameCount above 0.
        Step(2);
        var result = Env.DoString("""
            local parts = {}
            local function add(v) parts[#parts + 1] = tostring(v) end
            add(CS.GameTime.FrameCount > 0)
            add(CS.ScreenInfo.Width .. 'x' .. CS.ScreenInfo.Height)
            add(CS.PointerInput.IsPressed)
            CS.SharedRandom.InitState(7)
            local r = CS.SharedRandom.Range(2, 3)
            add(r >= 2 and r <= 3)
            add(CS.MathHelpers.Clamp(5, 0, 1))
            add(CS.Noise.Perlin(0.5, 0.5) >= 0)
            CS.Settings.SetInt('hits', 3)
            add(CS.Settings.GetInt('hits') .. ' ' .. CS.Settings.GetString('missing', 'none'))
            local cam = CS.SceneObject('Cam'):AddComponent('Camera')
            cam.FieldOfView = 40
            add(cam.FieldOfView)
            local m = CS.Material('Kesta/Unlit')
            m:SetFloat('_Glow', 0.5)
            add(m:GetFloat('_Glow'))
            local line = CS.SceneObject('Line'):AddComponent('LineRenderer')
            line.PositionCount = 2
            line:SetPosition(1, CS.Vector3(1, 2, 3))
            add(line:GetPosition(1).z)
            CS.Log.Info('from a script')
            return table.concat(parts, ' ')
            """)[0];
        // The words follow the order of the add calls. Floats print with a decimal part, so the
        // clamped 5 reads 1.0 and the field of view 40.0, while the integer setting reads plain 3.
        // The one false is the pointer, which nobody has pressed.
        Assert.Equal("true 1080x2400 false true 1.0 true 3 none 40.0 0.5 3.0", result);
        Assert.Contains("from a script", LogSink.Messages(LogLevel.Information));
    }

    /// <summary>
    /// Each row holds a factory, a call and the arguments Lua should have recorded. The factory
    /// takes the environment as a parameter because the rows are built without one. Expected
    /// numbers use the types that come back from Lua: an int 7 returns as a long and a float 2 as a
    /// double.
    /// </summary>
    public static TheoryData<Func<LuaEnvironment, Delegate>, Action<Delegate>, object?[]> ValueCallbacks() => new()
    {
        { e => e.GetFunction<ACTION_FLOAT>("Record")!, d => ((ACTION_FLOAT)d)(1.5f), [1.5] },
        { e => e.GetFunction<ACTION_BOOL>("Record")!, d => ((ACTION_BOOL)d)(true), [true] },
        { e => e.GetFunction<ACTION_INT>("Record")!, d => ((ACTION_INT)d)(7), [7L] },
        { e => e.GetFunction<ACTION_VECTOR3>("Record")!, d => ((ACTION_VECTOR3)d)(new Vector3(1, 2, 3)), [new Vector3(1, 2, 3)] },
        { e => e.GetFunction<ACTION_STRING>("Record")!, d => ((ACTION_STRING)d)("s"), ["s"] },
        { e => e.GetFunction<ACTION_STRING_FLOAT>("Record")!, d => ((ACTION_STRING_FLOAT)d)("s", 2f), ["s", 2.0] },
        { e => e.GetFunction<ACTION_SYSOBJECT>("Record")!, d => ((ACTION_SYSOBJECT)d)("any"), ["any"] },
    };

    [Theory]
    [MemberData(nameof(ValueCallbacks))]
    public void Script_functions_become_the_value_typed_script_delegates(Func<LuaEnvironment, Delegate> make, Action<Delegate> call, object?[] expected)
    {
        // table.pack stores the argument count in `n`, so a delegate that passed too many or too
        // few arguments would be noticed, nil ones included. The values sit at indices 1 to n.
        Env.DoString("function Record(...) got = table.pack(...) end");
        call(make(Env));
        var got = Global<LuaTable>("got")!;
        Assert.Equal(expected, Enumerable.Range(1, (int)got.Get<long>("n")).Select(i => got.Get<object>(i)).ToArray());
    }

    [Fact]
    public void Script_functions_become_the_engine_typed_script_delegates()
    {
        Env.DoString("function one(o) seen = o.Name end function two(a, b) seen = a.Name .. '+' .. b.Name end");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        Env.GetFunction<ACTION_GAMEOBJECT>("one")!(a);
        Assert.Equal("A", Global<string>("seen"));
        Env.GetFunction<ACTION_GAMEOBJECT2>("two")!(a, b);
        Assert.Equal("A+B", Global<string>("seen"));
        // The same Lua function `one` now backs a second delegate type, so the conversion follows
        // the requested type and not the function.
        Env.GetFunction<ACTION_VANTOOBJECT>("one")!(b);
        Assert.Equal("B", Global<string>("seen"));
    }

    [Fact]
    public void Callbacks_left_out_at_the_end_of_a_call_are_absent_and_a_nil_routine_is_a_failing_task()
    {
        // The two tasks lose their routine in different ways: `t` is built with nil, while `u`
        // starts with a routine and has it cleared through its `task` property. Both must log the
        // error, hence the count of 2. OnComplete and DoTask are called without a callback, which
        // must not count as a wrong call.
        Env.DoString("""
            local batch = CS.ParallelTask()
            local t = CS.SingleTask(nil)
            t:OnComplete()
            batch:AddTask(t)
            local u = CS.SingleTask(CS.GameDataCache.Instance:LoadLocalConfig())
            u.task = nil
            batch:AddTask(u)
            batch:DoTask()
            """);
        Step(5);
        Assert.Equal(2, LogSink.Messages(LogLevel.Error).Count(m => m.Contains("has no routine")));
        Assert.Equal(0L, Env.DoString("local b = CS.ParallelTask(); b:DoTask(); return b.tasks.Count")[0]);
        foreach (var call in new[] { "LoadTextAssetAsync('Main')", "LoadGameObjectAsync('Box')", "GetSpriteAsync('Atlas', 'a')", "GetMaterialAsync('M')", "LoadSceneAsync('S')" })
        {
            // The calls may well fail for lack of content, so pcall catches the error and only its
            // text matters. On success `e` is nil and reads as "nil", which passes too.
            var result = Env.DoString($"local ok, e = pcall(function() CS.AssetLocator.{call} end); return tostring(e)")[0];
            Assert.DoesNotContain("invalid arguments", (string)result!);
        }
    }

    /// <summary>
    /// The rows cover a constructor with a surplus argument, a constructor with the wrong type, a
    /// method missing a required argument and a write to a read-only property. GetSpriteAsync fails
    /// here with one argument although the test above may omit its callback, so only the trailing
    /// callback is optional.
    /// </summary>
    [Theory]
    [InlineData("CS.ParallelTask(1)", "invalid arguments to ParallelTask constructor!")]
    [InlineData("CS.SingleTask('not a routine')", "invalid arguments to SingleTask constructor!")]
    [InlineData("CS.AssetLocator.GetSpriteAsync('a')", "invalid arguments to AssetLocator.GetSpriteAsync!")]
    [InlineData("CS.GameDataCache.Instance = nil", "GameDataCache.Instance is read-only")]
    public void Wrong_calls_raise_the_fixed_script_errors(string chunk, string message)
    {
        var e = Assert.Throws<LuaException>(() => Env.DoString(chunk));
        Assert.Contains(message, e.LuaMessage);
    }

    [Fact]
    public void Every_declaration_is_found_once_and_the_registry_lists_the_script_facing_classes()
    {
        var names = HostBindings.Registry.Classes.Select(c => c.Name).ToHashSet();
        foreach (var name in new[] { "XDebug", "BaseTask", "SingleTask", "ParallelTask", "AssetLocator", "GameDataCache", "SceneObject", "Transform", "GameTime" })
            Assert.Contains(name, names);
        foreach (var name in new[] { "LuaLooper", "CoroutineManager", "LocatorContainer", "AndroidAssetLocator" })
            Assert.DoesNotContain(name, names);
        Assert.Equal("function", Env.DoString("return type(CS.AssetLocator.DownloadSprite)")[0]);
        // Reading a member that is not bound gives nil and raises no error, so a script meets the
        // problem only when it calls it.
        Assert.Equal("nil", Env.DoString("return type(CS.AssetLocator.GetSingleSpriteAsync)")[0]);
    }
}
