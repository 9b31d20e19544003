/*
 * Drives the Lua script host through start-up, frames, pause and quit, and checks which script
 * functions it calls and what it logs. A test puts script text in the locator with Script, then
 * starts the host with Boot, or calls InitLua and Locator.FinishLoading separately when the gap
 * between them matters. Step then runs engine frames, and the results are read back from Lua
 * globals through Global and DoString, or from LogSink. The scripts go into the locator before
 * InitLua, since loading hands over only what is there.
 */
using Kesta.Engine.Logging;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Scripting;

public sealed class LuaLooperTests : ScriptedHost
{
    /// <summary>
    /// Prepended to a script so that its hooks can note their calls in the global table calls. A
    /// hook made by record adds its bare name when called without an argument, and otherwise the
    /// name with the argument to four decimals, such as 'update:0.0167' for a frame of 1/60 s. The
    /// blank last line ends the text with a newline, so the script that follows starts on a line of
    /// its own.
    /// </summary>
    private const string Recorder = """
        calls = {}
        local function record(name) return function(arg) calls[#calls + 1] = arg == nil and name or (name .. ':' .. string.format('%.4f', arg)) end end

        """;

    /// <summary>
    /// Joins the recorded entries in call order with spaces, so an entry must not contain a space
    /// itself or a later Split would cut it in two.
    /// </summary>
    private string Calls() => Looper.LuaEnvironment!.DoString("return table.concat(calls, ' ')")[0] as string ?? "";

    /// <summary>
    /// The module body reads RuntimeContext while it is still loading, so a nil table there would
    /// stop the start before seen was set. The counter mains shows that Main ran once, not once per
    /// load step.
    /// </summary>
    [Fact]
    public void RuntimeContext_is_there_while_the_entry_module_loads_and_Main_runs_once()
    {
        Script("Main", """
            seen = RuntimeContext.APP_NAME .. ' ' .. tostring(RuntimeContext.VANTO_ANDROID)
            mains = 0
            function Main() mains = mains + 1 end
            """);
        Boot();
        Assert.Equal("KESTA true", Global<string>("seen"));
        Assert.Equal(1L, Global<long>("mains"));
        Assert.Equal(("LuaLooper", true), (Looper.SceneObject.Name, Looper.SceneObject.IsKept));
        var env = Looper.LuaEnvironment;
        // A second InitLua must throw before it replaces the environment, or the hooks already
        // bound would belong to a state that nobody holds.
        Assert.Throws<InvalidOperationException>(Looper.InitLua);
        Assert.Same(env, Looper.LuaEnvironment);
    }

    [Fact]
    public void Require_finds_modules_by_their_exact_name_only()
    {
        Script("Main", "function Main() end");
        Script("Util", "return { answer = 42 }");
        // The dot is part of the key: the locator compares names ordinally, so this is found only
        // if require passes 'game.Board' on without turning it into a path.
        Script("game.Board", "return 'dotted'");
        Boot();
        var env = Looper.LuaEnvironment!;

        Assert.Equal(42L, env.DoString("return require('Util').answer")[0]);
        Assert.Equal("dotted", env.DoString("return require('game.Board')")[0]);
        var e = Assert.Throws<LuaException>(() => env.DoString("return require('util')"));
        Assert.Contains("module 'util' not found", e.LuaMessage);
        // No script of this name was registered, so the module comes from the environment and not
        // from the locator.
        Assert.Equal("table", env.DoString("return type(require('rapidjson'))")[0]);
    }

    [Fact]
    public void Hooks_are_bound_when_Main_returns_and_a_hook_assigned_later_is_never_called()
    {
        Script("Main", Recorder + """
            function Main() end
            GameUpdate = record('update')
            GameLateUpdate = record('late')
            function GameFixedUpdate(dt) calls[#calls + 1] = 'fixed'; GameUpdate = function() calls[#calls + 1] = 'replaced' end end
            function StartLater() function GameRelease() calls[#calls + 1] = 'release' end end
            """);
        Boot();
        // Defines the global GameRelease only now, after Boot has returned and the hooks have been
        // looked up.
        Looper.LuaEnvironment!.DoString("StartLater()");
        Step(2);
        Runtime.Application.Quit();
        Step();

        // The host keeps the functions it found: the replacement GameUpdate and the late GameRelease never run.
        var calls = Calls().Split(' ');
        // Three updates are recorded, two from Step(2) and one from the frame that quits. The
        // first is skipped because its frame time is not checked here; the other two must be 1/60
        // s.
        Assert.Equal(["update:0.0167", "update:0.0167"], calls.Where(c => c.StartsWith("update")).Skip(1));
        Assert.Equal(3, calls.Count(c => c.StartsWith("late:")));
        Assert.Contains("fixed", calls);
        Assert.DoesNotContain("replaced", calls);
        Assert.DoesNotContain("release", calls);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_their_hooks_and_focus_alone_reaches_none()
    {
        Script("Main", """
            calls = {}
            function Main() end
            function GamePause() calls[#calls + 1] = 'pause' end
            function GameFocus() calls[#calls + 1] = 'focus' end
            function GameRelease() calls[#calls + 1] = 'release' end
            """);
        Boot();
        var app = Runtime.Application;
        app.ReportFocus(false);
        app.ReportFocus(true);
        app.ReportPause(true);
        app.ReportFocus(false);
        // GameFocus answers the return from a pause, not a focus report: the three ReportFocus
        // calls add nothing, so the only 'focus' entry comes between 'pause' and 'release'.
        app.ReportPause(false);
        app.Quit();
        Step();
        Assert.Equal("pause focus release", Calls());
    }

    /// <summary>
    /// Splits Boot into its two halves to look at the frames between them, when the environment
    /// exists but the locator still holds the callback.
    /// </summary>
    [Fact]
    public void Frames_before_the_scripts_have_loaded_run_the_maintenance_step_and_no_script()
    {
        Script("Main", "function Main() end function GameUpdate() updates = (updates or 0) + 1 end");
        Looper.InitLua();
        var env = Looper.LuaEnvironment!;
        // Gives Lua the only reference to a .NET object, then drops it and collects, so that the
        // live count can show whether the object was let go by the time the waiting frames have
        // run.
        env.SetGlobal("held", new object());
        Assert.Equal(1, env.LiveObjectCount);
        env.DoString("held = nil");
        env.FullGc();

        Step(3);
        Assert.True(Locator.Loading);
        Assert.Equal(0, env.LiveObjectCount);
        // The counter is created by the first GameUpdate, so nil means that the hook has not run
        // at all, which a zero could not tell apart from a reset.
        Assert.Null(env.DoString("return updates")[0]);

        Locator.FinishLoading();
        Step(2);
        Assert.Equal(2L, Global<long>("updates"));
    }

    /// <summary>
    /// In the last three cases GameUpdate is already a global when the start fails, so a host that
    /// bound hooks in spite of the failure would set updates. A null script leaves the locator
    /// without 'Main'.
    /// </summary>
    [Theory]
    [InlineData("no entry module", null)]
    [InlineData("no Main", "function GameUpdate() updates = (updates or 0) + 1 end")]
    [InlineData("Main fails", "function GameUpdate() updates = (updates or 0) + 1 end function Main() error('boom in Main') end")]
    [InlineData("module fails", "function GameUpdate() updates = (updates or 0) + 1 end function Main() end error('boom in module')")]
    public void A_failed_start_binds_no_hook_and_the_host_keeps_running(string why, string? main)
    {
        if (main is not null)
            Script("Main", main);
        Looper.InitLua();
        Locator.FinishLoading();
        // Said once, plainly, with the script's own message rather than a .NET trace.
        var error = Assert.Single(LogSink.Messages(LogLevel.Error));
        Assert.StartsWith("kesta: the scripts did not start: ", error);
        Assert.DoesNotContain("   at ", error);
        Step(3);
        Assert.True(Looper.LuaEnvironment!.DoString("return updates")[0] is null, why + ": a hook was bound");
    }

    /// <summary>
    /// GameUpdate fails with 'odd early' in frames 1 and 3, 'odd late' from frame 5 on in odd
    /// frames, and 'bad frame' in even ones, while GameLateUpdate fails the same way in each frame.
    /// The four texts are therefore counted apart, although three come from one hook.
    /// </summary>
    [Fact]
    public void Each_distinct_hook_error_is_logged_once_with_its_lua_traceback_and_repeats_are_counted()
    {
        Script("Main", """
            function Main() end
            n = 0
            local function inner() error('bad frame') end
            function GameUpdate() n = n + 1 if n % 2 == 0 then inner() else error('odd ' .. (n < 4 and 'early' or 'late')) end end
            function GameLateUpdate() local t = nil; return t.x end
            """);
        Boot();
        Step(240);

        Assert.Equal(240L, Global<long>("n"));
        var errors = LogSink.Messages(LogLevel.Error);
        Assert.DoesNotContain(errors, e => e.Contains("   at ") || e.Contains("LuaException"));
        const string main = "[string \"Main\"]";
        // The order follows from the frames: the tenth late-update error falls in frame 10, the
        // tenth 'bad frame' in frame 20 and the tenth 'odd late' in frame 23. The hundredth ones
        // fall in frames 100, 200 and 203, all within the 240 that are run.
        string[] firstLines =
        [
            $"GameUpdate: {main}:4: odd early",
            $"GameLateUpdate: {main}:5: attempt to index a nil value (local 't')",
            $"GameUpdate: {main}:3: bad frame",
            $"GameUpdate: {main}:4: odd late",
            $"GameLateUpdate: the same error 10 times so far: {main}:5: attempt to index a nil value (local 't')",
            $"GameUpdate: the same error 10 times so far: {main}:3: bad frame",
            $"GameUpdate: the same error 10 times so far: {main}:4: odd late",
            $"GameLateUpdate: the same error 100 times so far: {main}:5: attempt to index a nil value (local 't')",
            $"GameUpdate: the same error 100 times so far: {main}:3: bad frame",
            $"GameUpdate: the same error 100 times so far: {main}:4: odd late",
        ];
        Assert.Equal(firstLines, errors.Select(e => e.Split('\n')[0]));
        // Entry 2 is the first 'bad frame'. Cutting it after its first newline leaves the
        // traceback, which must name inner as well as the hook that called it.
        Assert.Equal($"stack traceback:\n\t[C]: in function 'error'\n\t{main}:3: in upvalue 'inner'\n\t{main}:4: in function 'GameUpdate'", errors[2][(errors[2].IndexOf('\n') + 1)..]);

        // The run's end says how often each error happened in all.
        Runtime.Application.Quit();
        Step();
        // The frame that quits runs its hooks first: the 241st.
        Assert.Equal(
        [
            $"GameUpdate: the same error 2 times in all: {main}:4: odd early",
            $"GameLateUpdate: the same error 241 times in all: {main}:5: attempt to index a nil value (local 't')",
            $"GameUpdate: the same error 120 times in all: {main}:3: bad frame",
            $"GameUpdate: the same error 119 times in all: {main}:4: odd late",
        ], LogSink.Messages(LogLevel.Error).Skip(errors.Count));
    }
}
