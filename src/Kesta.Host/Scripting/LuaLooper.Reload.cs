using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua;
using Kesta.Host.Scripting;

/// <summary>The script host's two reload levels: a module swap inside the running environment, and a restart of the scripts.</summary>
public partial class LuaLooper
{
    // What existed before the scripts first ran (the looper, the launcher's screen): a restart keeps it and
    // destroys everything else, which the scripts made.
    private HashSet<SceneObject>? beforeScripts;
    private bool restarting;
    private Action<bool>? restartEnded;

    /// <summary>Why the last reload failed (file, line, message), or null after a good one; shown over the game.</summary>
    public string? ReloadError { get; internal set; }

    /// <summary>Why the scripts did not start (message and Lua traceback), or null once they run.</summary>
    public string? StartupError { get; private set; }

    /// <summary>A frame hook has failed this many frames in a row (0 while it runs).</summary>
    public int FailingFrames { get; private set; }

    /// <summary>The last error of a frame hook, kept for the error screen.</summary>
    public string? LastFrameError { get; private set; }

    /// <summary>The scripts started and their hooks are bound (false after a failed start or a restart in flight).</summary>
    public bool ScriptsRunning { get; private set; }

    /// <summary>The live looper's scripts are running; asks nothing of a looper not yet made.</summary>
    internal static bool RunningScripts => Persistent.Existing is { ScriptsRunning: true };

    /// <summary>Swaps the modules' new code into the running scripts; see <see cref="LuaEnvironment.SwapModules"/>.</summary>
    /// <exception cref="LuaException">Nothing was changed.</exception>
    internal int SwapModules(IReadOnlyList<ModuleSource> modules)
    {
        var env = luaEnv ?? throw new InvalidOperationException("InitLua has not created the Lua environment.");
        return env.SwapModules(modules);
    }

    /// <summary>
    /// The first half of a restart: <c>GameRelease</c>, the scripts' objects and the environment go. Saved data and
    /// settings are the engine's and stay.
    /// </summary>
    internal void TearDownScripts()
    {
        if (luaEnv is null)
            throw new InvalidOperationException("InitLua has not created the Lua environment.");
        if (ScriptsRunning && _LuaFuncRelease is { } release)
        {
            try
            {
                release();
            }
            catch (LuaException e)
            {
                XDebug.LogError("GameRelease: " + e.Message);
            }
        }
        UnbindHooks();
        DestroyScriptObjects();
        luaEnv.Dispose();
        luaEnv = null;
        FrameErrors.Clear();
        FailingFrames = 0;
        LastFrameError = null;
        if (ScriptLocator is AndroidLuaLocator android)
            android.Forget();
    }

    /// <summary>The second half of a restart: a new environment, the scripts cached afresh, then <c>Main</c>.</summary>
    internal void StartScriptsAgain(Action<bool> ended)
    {
        if (luaEnv is not null)
            throw new InvalidOperationException("The scripts were not torn down.");
        restarting = true;
        restartEnded = ended;
        StartupAttempted = false;
        InitLuaEnv();
        ScriptLocator.LoadAllLuaFiles(StartScripts);
    }

    private void UnbindHooks()
    {
        ScriptsRunning = false;
        _LuaFuncPause = _LuaFuncFocus = _LuaFuncRelease = null;
        _LuaFuncUpdate = _LuaFuncLateUpdate = _LuaFuncFixedUpdate = null;
        _LuaFuncDevicesEvent = null;
    }

    private void RememberObjectsBeforeScripts() => beforeScripts ??= [.. LiveObjects()];

    private void DestroyScriptObjects()
    {
        if (beforeScripts is null)
            return;
        foreach (var obj in LiveObjects().ToList())
        {
            // Only the top-most object the scripts made: its children go with it.
            if (beforeScripts.Contains(obj) || !EngineObject.IsAlive(obj))
                continue;
            var parent = obj.Transform.Parent?.SceneObject;
            if (parent is null || beforeScripts.Contains(parent))
                EngineObject.DestroyNow(obj);
        }
    }

    /// <summary>Every live object of the active and the kept scene, parents before their children.</summary>
    public static IEnumerable<SceneObject> LiveObjects()
    {
        var scenes = EngineRuntime.RequireCurrent().Scenes;
        var stack = new Stack<Transform>();
        foreach (var scene in new[] { scenes.ActiveScene, scenes.KeptScene })
        {
            for (int i = scene.RootObjects.Count - 1; i >= 0; i--)
                stack.Push(scene.RootObjects[i].Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                if (!EngineObject.IsAlive(t.SceneObject))
                    continue;
                yield return t.SceneObject;
                for (int i = t.ChildCount - 1; i >= 0; i--)
                    stack.Push(t.GetChild(i));
            }
        }
    }

    private void NoteFrameResult(LuaException? error)
    {
        if (error is null)
        {
            FailingFrames = 0;
            return;
        }
        FailingFrames++;
        LastFrameError = error.Message;
    }

    protected override void OnGui() => ScriptErrorOverlay.Draw(this);
}
