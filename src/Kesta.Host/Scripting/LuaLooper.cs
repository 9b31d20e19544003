using Kesta.Lua.Binding;
using Kesta.Host.Scripting;
using System.Text;
using Kesta.Engine;
using Kesta.Engine.Scene;
using Kesta.Lua;

/// <summary>
/// The script host: owns the one Lua environment, runs the entry module and from then on forwards the engine's
/// frame, fixed-step, pause and quit events to the scripts' global hooks.
/// </summary>
/// <remarks>
/// The hooks are looked up once, when <c>Main</c> has returned; a global assigned later is never called. Each
/// frame costs one callback per bound hook plus the bridge's maintenance step, which runs from
/// <see cref="InitLua"/> on, before the scripts start too.
/// </remarks>
public partial class LuaLooper : ScriptBehaviour
{
    public const string EntryModule = "Main";

    internal static readonly PersistentSingleton<LuaLooper> Persistent = new(nameof(LuaLooper));

    private Action? _LuaFuncPause;
    private Action? _LuaFuncFocus;
    private Action? _LuaFuncRelease;
    private ACTION_FLOAT? _LuaFuncUpdate;
    private ACTION_FLOAT? _LuaFuncLateUpdate;
    private ACTION_FLOAT? _LuaFuncFixedUpdate;

    /// <summary>The scripts' <c>DevicesEvent</c>, or null until bound; the device container delivers shell events through it.</summary>
    public ACTION_STRING? _LuaFuncDevicesEvent;

    private LuaEnvironment? luaEnv;

    /// <summary>The scripts have been loaded and start-up has run, whether or not it succeeded.</summary>
    internal bool StartupAttempted { get; private set; }

    public static LuaLooper Instance => Persistent.Instance;

    /// <summary>The scripts' environment, null before <see cref="InitLua"/>; other host parts build script tables in it.</summary>
    public LuaEnvironment? LuaEnvironment => luaEnv;

    private static LuaBindings? bindings;
    private static Func<ILuaLocator>? scriptLocator;

    /// <summary>
    /// What the boot hands the script host before it starts: the bindings scripts see and where scripts come from.
    /// The host's folders below the boot cannot name either's owner.
    /// </summary>
    internal static void Use(LuaBindings scriptBindings, Func<ILuaLocator> locator)
    {
        bindings = scriptBindings ?? throw new ArgumentNullException(nameof(scriptBindings));
        scriptLocator = locator ?? throw new ArgumentNullException(nameof(locator));
    }

    /// <summary>The script locator the boot named; scripts are loaded and reloaded through it.</summary>
    internal static ILuaLocator ScriptLocator =>
        (scriptLocator ?? throw new InvalidOperationException("The boot has not handed the script host its script locator."))();

    /// <summary>The environment of the live script host, or null; unlike <see cref="Instance"/> it never creates a looper.</summary>
    internal static LuaEnvironment? ExistingEnvironment => Persistent.Existing?.luaEnv;

    /// <summary>Creates the environment and starts caching the scripts; the entry module runs once they are all there.</summary>
    /// <remarks>Once per process: a second call is refused rather than replacing the environment.</remarks>
    public void InitLua()
    {
        // A second environment would orphan every script table and host callback made in the first.
        if (luaEnv is not null)
            throw new InvalidOperationException("InitLua has already created the Lua environment; it runs once per process.");
        RememberObjectsBeforeScripts();
        InitLuaEnv();
        ScriptLocator.LoadAllLuaFiles(StartScripts);
    }

    /// <summary>
    /// Raised once, after the scripts were loaded and start-up ran: true when <c>Main</c> returned and the hooks are
    /// bound, false when start-up stopped at an error. The boot waits on it. A restart reports to its own caller instead.
    /// </summary>
    internal event Action<bool>? StartupEnded;

    /// <summary>The environment exists and the scripts are still being cached; asks nothing of a looper not yet made.</summary>
    internal static bool ScriptsLoading => Persistent.Existing is { luaEnv: not null, StartupAttempted: false };

    private void StartScripts()
    {
        bool started = false;
        try
        {
            Startup(EntryModule);
            started = true;
            StartupError = null;
        }
        catch (Exception e) when (e is LuaException or InvalidOperationException)
        {
            // The script's own message (with its Lua traceback) says what went wrong; a .NET trace would not.
            XDebug.LogError("kesta: the scripts did not start: " + e.Message);
            StartupError = e.Message;
        }
        finally
        {
            ScriptsRunning = started;
            if (restarting)
            {
                // A restart is not a boot: the boot's own "scripts started" listeners heard the first start only.
                restarting = false;
                var ended = restartEnded;
                restartEnded = null;
                ended?.Invoke(started);
            }
            else
            {
                StartupEnded?.Invoke(started);
            }
        }
    }

    /// <summary>
    /// Defines <c>RuntimeContext</c>, requires the entry module, calls <c>Main</c> and binds the hooks. An error in any
    /// step is not caught: it stops here and leaves every later hook unbound.
    /// </summary>
    public void Startup(string entryFileName)
    {
        StartupAttempted = true;
        var env = luaEnv ?? throw new InvalidOperationException("InitLua has not created the Lua environment.");
        AddLuaMacros(env);
        env.DoString("require '" + entryFileName + "'", "ScriptManager");

        var main = LuaEnvExtension.GetFunction(env, "Main")
            ?? throw new InvalidOperationException("The entry module '" + entryFileName + "' defines no global function Main.");
        main();

        _LuaFuncPause = LuaEnvExtension.GetFunction(env, "GamePause");
        _LuaFuncFocus = LuaEnvExtension.GetFunction(env, "GameFocus");
        _LuaFuncRelease = LuaEnvExtension.GetFunction(env, "GameRelease");
        _LuaFuncUpdate = LuaEnvExtension.GetFunctionFloat(env, "GameUpdate");
        _LuaFuncLateUpdate = LuaEnvExtension.GetFunctionFloat(env, "GameLateUpdate");
        _LuaFuncFixedUpdate = LuaEnvExtension.GetFunctionFloat(env, "GameFixedUpdate");
        _LuaFuncDevicesEvent = LuaEnvExtension.GetFunctionString(env, "DevicesEvent");
    }

    private void InitLuaEnv()
    {
        luaEnv = new LuaEnvironment(bindings ?? throw new InvalidOperationException("The boot has not handed the script host its bindings."));
        luaEnv.AddBuiltin("rapidjson", LuaBuiltins.RapidJson);
        luaEnv.AddLoader(ScriptLocator.LoadFileContent);
        EnvironmentCreated?.Invoke(luaEnv);
    }

    /// <summary>The profiler's sampler of the scripts while a trace is recorded; its open spans end with each hook call.</summary>
    internal static Kesta.Lua.Debugging.LuaSampler? Sampler { get; set; }

    /// <summary>Kilobytes the scripts' Lua state uses; null before it exists.</summary>
    public static double? ScriptMemoryKb => ExistingEnvironment?.MemoryKb;

    /// <summary>Raised once the environment exists, before any script runs: the developer tools attach here.</summary>
    internal event Action<LuaEnvironment>? EnvironmentCreated;

    private static void AddLuaMacros(LuaEnvironment env)
    {
        // The name goes in between the quotes as it is: it is our own constant, not outside input.
        var chunk = new StringBuilder(512);
        chunk.Append("RuntimeContext = {\n");
        chunk.Append("APP_NAME = '").Append(GameConst.Name).Append("',\n");
        chunk.Append("VANTO_ANDROID = true,\n");
        chunk.Append('}');
        env.DoString(chunk.ToString(), "chunk");
    }

    protected override void OnFrame()
    {
        CallFrameHook(_LuaFuncUpdate, "GameUpdate", GameTime.DeltaTime);
        luaEnv?.Tick();
    }

    protected override void OnAfterFrame() => CallFrameHook(_LuaFuncLateUpdate, "GameLateUpdate", GameTime.DeltaTime);

    protected override void OnFixedStep() => CallFrameHook(_LuaFuncFixedUpdate, "GameFixedUpdate", GameTime.FixedDeltaTime);

    /// <summary>What the per-frame hooks raised: each distinct error once with its Lua traceback, then counts.</summary>
    public ScriptErrorLog FrameErrors { get; } = new();

    // A failing hook stays bound and fails again next frame; the error log keeps that to one line per error.
    private void CallFrameHook(ACTION_FLOAT? hook, string name, float dt)
    {
        if (hook is null)
            return;
        long profiled = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        try
        {
            hook(dt);
            NoteFrameResult(null);
        }
        catch (LuaException e)
        {
            FrameErrors.Report(name, e);
            NoteFrameResult(e);
        }
        finally
        {
            if (profiled != 0)
            {
                Sampler?.Flush();
                Kesta.Engine.Diagnostics.FrameProfiler.End(Kesta.Engine.Diagnostics.ProfilePhase.ScriptHooks, profiled);
            }
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
            _LuaFuncPause?.Invoke();
        else
            _LuaFuncFocus?.Invoke();
    }

    protected override void OnQuit()
    {
        FrameErrors.Flush();
        _LuaFuncRelease?.Invoke();
    }

    /// <summary>Closes the looper's environment and forgets the looper: the next run makes its own.</summary>
    internal static void ResetForRun()
    {
        // Its environment too, even when the looper's object went with its engine: a Lua state is native memory.
        Persistent.Forget()?.luaEnv?.Dispose();
    }
}
