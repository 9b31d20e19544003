using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kesta.Lua.Native.LuaNative;
using Kesta.Lua.Native;

namespace Kesta.Lua.Debugging;

/// <summary>
/// A source-level debugger of one Lua environment: line breakpoints (conditions, hit counts, log points), breaks on
/// script errors, stepping, pausing, and inspection and evaluation while stopped.
/// </summary>
/// <remarks>
/// Built on the host's own access to the debug interface (hooks set with <c>lua_sethook</c>, stack levels, locals
/// and upvalues), never on the scripts' <c>debug</c> table. Nothing is installed in the state until there is work:
/// with no breakpoint, no step and no pause pending, no hook is set. With breakpoints, call and return events are
/// filtered in the bridge's C hook, and line events reach .NET only while a function of a file with breakpoints
/// runs. Coroutines made after <see cref="Attach"/> are followed (their creation is observed); every call except
/// <see cref="RequestPause"/> is main thread only.
/// </remarks>
public sealed unsafe partial class LuaDebugger : IDisposable
{
    private static LuaDebugger? active;

    private readonly LuaEnvironment env;
    private readonly ILuaDebuggerHost host;
    private readonly nint mainState;
    private readonly Dictionary<string, Dictionary<int, BreakpointState>> breakpoints = new(StringComparer.Ordinal);
    private StepKind step;
    private nint stepThread;
    private int stepDepth;
    private volatile bool pauseRequested;
    private bool breakUncaught;
    private bool breakCaught;
    private int helpersRef = LUA_NOREF;
    private int threadsRef = LUA_NOREF;
    private int restoreCoroutinesRef = LUA_NOREF;
    private int restorePcallRef = LUA_NOREF;
    private bool attached;

    private enum StepKind { None, Into, Over, Out }

    private sealed class BreakpointState(LuaBreakpoint breakpoint)
    {
        public LuaBreakpoint Breakpoint { get; } = breakpoint;
        public int Hits;
    }

    public LuaDebugger(LuaEnvironment env, ILuaDebuggerHost host)
    {
        this.env = env ?? throw new ArgumentNullException(nameof(env));
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        mainState = env.State;
    }

    /// <summary>Whether the scripts are stopped (inside <see cref="ILuaDebuggerHost.Stopped"/>).</summary>
    public bool IsStopped { get; private set; }

    /// <summary>The last fault of the debugger's own hook code (a bug of ours, never the scripts'); null when none.</summary>
    public static Exception? LastFault => LuaToolHooks.LastFault;

    /// <summary>
    /// Starts following the environment: observes coroutine creation so that their frames can be shown and
    /// stepped. Installs no hook yet. One debugger per process at a time.
    /// </summary>
    public void Attach()
    {
        if (attached)
            return;
        if (active is not null && active != this)
            throw new InvalidOperationException("another debugger is attached to this process");
        active = this;
        attached = true;
        LuaToolHooks.Debugger = this;
        nint L = mainState;
        int top = lua_gettop(L);
        RunHelperChunk(L, HelpersChunk, 0, 1);
        helpersRef = luaL_ref(L, LUA_REGISTRYINDEX);
        // The weak-keyed set of coroutines; the creation wrappers add to it and restore the originals at detach.
        lua_rawgeti(L, LUA_REGISTRYINDEX, helpersRef);
        PushString(L, "threads");
        lua_rawget(L, -2);
        threadsRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushString(L, "followCoroutines");
        lua_rawget(L, -2);
        lua_pushglobaltable(L);
        if (lua_pcall(L, 1, 1, 0) == LUA_OK && lua_type(L, -1) == LUA_TFUNCTION)
            restoreCoroutinesRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
    }

    /// <summary>Replaces the breakpoints of one script (its chunk name, "Main"); returns the lines that can stop.</summary>
    public IReadOnlyList<int> SetBreakpoints(string module, IReadOnlyList<LuaBreakpoint> lines)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (lines.Count == 0)
            breakpoints.Remove(module);
        else
            breakpoints[module] = lines.GroupBy(b => b.Line).ToDictionary(g => g.Key, g => new BreakpointState(g.Last()));
        PublishBreakpointFiles();
        ApplyHooks();
        return lines.Select(b => b.Line).ToList();
    }

    /// <summary>Which script errors stop: those that reach the host (uncaught) and those a script's pcall catches.</summary>
    public void SetExceptionBreaks(bool uncaught, bool caught)
    {
        breakUncaught = uncaught;
        kesta_set_error_observer(uncaught ? &OnUncaughtError : null);
        if (caught == breakCaught)
            return;
        breakCaught = caught;
        nint L = mainState;
        int top = lua_gettop(L);
        if (caught)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, helpersRef);
            PushString(L, "catchErrors");
            lua_rawget(L, -2);
            lua_pushglobaltable(L);
            lua_pushinteger(L, CaughtObserver.Instance.Id);
            lua_pushcclosure(L, LuaBuiltins.Call, 1);
            if (lua_pcall(L, 2, 1, 0) == LUA_OK && lua_type(L, -1) == LUA_TFUNCTION)
                restorePcallRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        else
        {
            CallAndUnref(L, ref restorePcallRef);
        }
        lua_settop(L, top);
    }

    /// <summary>Asks the scripts to stop at the next line they run; callable from any thread.</summary>
    public void RequestPause()
    {
        pauseRequested = true;
        kesta_tool_all_lines(1);
        // Lua lets a hook be set from another thread: the running code sees it at its next instruction.
        lua_sethook(mainState, kesta_tool_hook(), LUA_MASKCALL | LUA_MASKRET | LUA_MASKLINE, 0);
    }

    public void Continue() => Resume(StepKind.None);

    /// <summary>Steps to the next line of the stopped function, or of its caller once it returns.</summary>
    public void StepOver() => Resume(StepKind.Over);

    public void StepIn() => Resume(StepKind.Into);

    public void StepOut() => Resume(StepKind.Out);

    private void Resume(StepKind kind)
    {
        if (!IsStopped)
            return;
        step = kind;
        stepThread = stoppedState;
        stepDepth = Depth(stoppedState);
        IsStopped = false;
    }

    /// <summary>Removes every breakpoint, hook and wrapper and lets stopped scripts run on.</summary>
    public void Detach()
    {
        if (!attached)
            return;
        breakpoints.Clear();
        PublishBreakpointFiles();
        step = StepKind.None;
        pauseRequested = false;
        kesta_tool_all_lines(0);
        kesta_set_error_observer(null);
        breakUncaught = false;
        nint L = IsStopped ? stoppedState : mainState;
        int top = lua_gettop(L);
        if (breakCaught)
            CallAndUnref(L, ref restorePcallRef);
        breakCaught = false;
        CallAndUnref(L, ref restoreCoroutinesRef);
        lua_settop(L, top);
        IsStopped = false;
        attached = false;
        if (!inHook)
            Release();
        else
            releaseAfterStop = true;
    }

    private bool releaseAfterStop;

    private void Release()
    {
        ApplyHooks();
        nint L = mainState;
        foreach (ref int r in new Span<int>([helpersRef, threadsRef]))
        {
            if (r != LUA_NOREF)
                luaL_unref(L, LUA_REGISTRYINDEX, r);
        }
        helpersRef = threadsRef = LUA_NOREF;
        if (active == this)
        {
            active = null;
            LuaToolHooks.Debugger = null;
        }
    }

    public void Dispose() => Detach();

    private static void CallAndUnref(nint L, ref int reference)
    {
        if (reference == LUA_NOREF)
            return;
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        if (lua_pcall(L, 0, 0, 0) != LUA_OK)
            lua_pop(L, 1);
        luaL_unref(L, LUA_REGISTRYINDEX, reference);
        reference = LUA_NOREF;
    }

    private void PublishBreakpointFiles()
    {
        var names = breakpoints.Keys.ToArray();
        var handles = new GCHandle[names.Length];
        var pointers = new byte*[names.Length];
        try
        {
            for (int i = 0; i < names.Length; i++)
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(names[i] + "\0");
                handles[i] = GCHandle.Alloc(bytes, GCHandleType.Pinned);
                pointers[i] = (byte*)handles[i].AddrOfPinnedObject();
            }
            fixed (byte** p = pointers)
                kesta_tool_set_breakpoint_files(mainState, p, names.Length);
        }
        finally
        {
            foreach (var h in handles)
            {
                if (h.IsAllocated)
                    h.Free();
            }
        }
    }

    /// <summary>The hooks every known thread needs now: none when nothing is asked of the debugger.</summary>
    private void ApplyHooks()
    {
        bool lines = step != StepKind.None || pauseRequested;
        kesta_tool_all_lines(lines ? 1 : 0);
        bool calls = attached && (breakpoints.Count > 0 || lines);
        foreach (nint thread in KnownThreads())
        {
            LuaToolHooks.Apply(thread, calls, lines);
            if (calls)
                kesta_tool_refresh_lines(thread);
        }
    }

    /// <summary>The main thread and the live coroutines seen since <see cref="Attach"/>.</summary>
    private List<nint> KnownThreads()
    {
        var list = new List<nint> { mainState };
        if (threadsRef == LUA_NOREF)
            return list;
        nint L = IsStopped ? stoppedState : mainState;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, threadsRef);
        lua_pushnil(L);
        while (lua_next(L, top + 1) != 0)
        {
            nint t = lua_tothread(L, -2);
            if (t != 0 && !IsDead(t))
                list.Add(t);
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return list;
    }

    private static bool IsDead(nint thread)
    {
        int status = lua_status(thread);
        if (status == LUA_YIELD)
            return false;
        if (status != LUA_OK)
            return true;
        LuaDebugRecord ar;
        // Not started yet (its function waits on the stack) or running: alive. Finished: no frame and an empty stack.
        return lua_getstack(thread, 0, &ar) == 0 && lua_gettop(thread) == 0;
    }

    private static int Depth(nint L)
    {
        if (L == 0)
            return 0;
        LuaDebugRecord ar;
        int level = 0;
        while (lua_getstack(L, level, &ar) != 0)
            level++;
        return level;
    }

    private bool inHook;

    internal void OnLine(nint L, LuaDebugRecord* ar)
    {
        if (inHook || IsStopped)
            return;
        if (pauseRequested)
        {
            pauseRequested = false;
            Stop(L, new LuaStop("pause", ThreadId(L)));
            return;
        }
        byte* what = stackalloc byte[] { (byte)'S', 0 };
        lua_getinfo(L, what, ar);
        // The debugger's own helpers and other host chunks never stop.
        string? module = ModuleName(ar->Source);
        if (module is null)
            return;
        int line = ar->CurrentLine;
        if (breakpoints.TryGetValue(module, out var lines) && lines.TryGetValue(line, out var bp) && ShouldStop(L, bp, module, line))
        {
            Stop(L, new LuaStop("breakpoint", ThreadId(L)));
            return;
        }
        if (step == StepKind.None)
            return;
        bool stop = step switch
        {
            StepKind.Into => true,
            StepKind.Over => L != stepThread || Depth(L) <= stepDepth,
            StepKind.Out => L != stepThread || Depth(L) < stepDepth,
            _ => false,
        };
        if (stop)
            Stop(L, new LuaStop("step", ThreadId(L)));
    }

    private bool ShouldStop(nint L, BreakpointState bp, string module, int line)
    {
        var requested = bp.Breakpoint;
        if (requested.Condition is { Length: > 0 } condition)
        {
            var (ok, truthy, _) = EvaluateCondition(L, condition);
            // A condition that fails to run stops, so that its author sees why.
            if (ok && !truthy)
                return false;
        }
        bp.Hits++;
        if (!HitReached(requested.HitCondition, bp.Hits))
            return false;
        if (requested.LogMessage is { } message)
        {
            host.LogPoint(Interpolate(L, message), module, line);
            return false;
        }
        return true;
    }

    internal static bool HitReached(string? condition, int hits)
    {
        if (string.IsNullOrWhiteSpace(condition))
            return true;
        string c = condition.Trim();
        string op = c.StartsWith(">=", StringComparison.Ordinal) || c.StartsWith("==", StringComparison.Ordinal) ? c[..2]
            : c.StartsWith('>') || c.StartsWith('%') ? c[..1] : "";
        if (!int.TryParse(c[op.Length..].Trim(), out int n))
            return true;
        return op switch
        {
            ">" => hits > n,
            "%" => n > 0 && hits % n == 0,
            "==" => hits == n,
            _ => hits >= n,
        };
    }

    private nint stoppedState;
    private LuaStop? currentStop;

    private void Stop(nint L, LuaStop stop)
    {
        inHook = true;
        IsStopped = true;
        stoppedState = L;
        currentStop = stop;
        step = StepKind.None;
        kesta_tool_all_lines(0);
        int top = lua_gettop(L);
        try
        {
            host.Stopped(stop);
        }
        finally
        {
            IsStopped = false;
            ReleaseHandles();
            lua_settop(L, top);
            currentStop = null;
            inHook = false;
            if (releaseAfterStop)
            {
                releaseAfterStop = false;
                Release();
            }
            else
            {
                ApplyHooks();
            }
        }
    }

    /// <summary>The chunk name of a source without Lua's "@" or "=" mark; null for host code.</summary>
    internal static string? ModuleName(byte* source)
    {
        if (source == null)
            return null;
        if (source[0] == (byte)'=' && source[1] == (byte)'[')
            return null;
        if (source[0] is (byte)'@' or (byte)'=')
            source++;
        // A script is named by its file in the content ("Assets/Lua/Main.lua"); tools name it by its module ("Main").
        string name = FromUtf8(source)!;
        int slash = name.LastIndexOf('/');
        if (slash >= 0)
            name = name[(slash + 1)..];
        return name.Length > 4 && name.EndsWith(".lua", StringComparison.Ordinal) ? name[..^4] : name;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnUncaughtError(nint L)
    {
        try
        {
            // The observer is the process's; only the followed environment's errors stop.
            if (active is { breakUncaught: true, inHook: false, IsStopped: false } d && LuaEnvironment.FromState(L) == d.env)
                d.StopOnError(L, 1, uncaught: true);
        }
        catch (Exception e)
        {
            LuaToolHooks.LastFault = e;
        }
    }

    private void StopOnError(nint L, int messageIndex, bool uncaught)
    {
        string message = lua_type(L, messageIndex) == LUA_TSTRING
            ? ToManagedString(L, messageIndex)
            : "(error object is a " + LuaEnvironment.TypeName(lua_type(L, messageIndex)) + " value)";
        byte[] text = System.Text.Encoding.UTF8.GetBytes(message + "\0");
        string traceback;
        fixed (byte* p = text)
            luaL_traceback(L, L, p, 1);
        traceback = ToManagedString(L, -1);
        lua_pop(L, 1);
        Stop(L, new LuaStop("exception", ThreadId(L), uncaught ? message : "caught: " + message, traceback));
    }

    /// <summary>The handler a script's pcall gets while caught errors break: stops, then lets the error go on.</summary>
    private sealed class CaughtObserver : LuaCallable
    {
        public static readonly CaughtObserver Instance = new();

        public override int Invoke(LuaEnvironment env, nint L)
        {
            if (active is { breakCaught: true, inHook: false, IsStopped: false } d && env == d.env)
                d.StopOnError(L, 1, uncaught: false);
            lua_settop(L, 1);
            return 1;
        }
    }

    private readonly Dictionary<nint, int> threadIds = [];
    private int nextThreadId = 2;

    private int ThreadId(nint L)
    {
        if (L == mainState)
            return 1;
        if (!threadIds.TryGetValue(L, out int id))
            threadIds[L] = id = nextThreadId++;
        return id;
    }

    private nint ThreadOf(int id)
    {
        if (id == 1)
            return mainState;
        foreach (var (t, tid) in threadIds)
        {
            if (tid == id)
                return t;
        }
        return 0;
    }

    /// <summary>The main thread and every live coroutine seen since attaching.</summary>
    public IReadOnlyList<LuaThreadInfo> Threads()
    {
        var list = new List<LuaThreadInfo>();
        var live = KnownThreads();
        foreach (var stale in threadIds.Keys.Where(t => !live.Contains(t)).ToList())
            threadIds.Remove(stale);
        foreach (nint t in live)
        {
            int id = ThreadId(t);
            string state = t == stoppedState && IsStopped ? "running"
                : lua_status(t) == LUA_YIELD ? "suspended" : Depth(t) > 0 ? "normal" : "not started";
            list.Add(new LuaThreadInfo(id, id == 1 ? "main" : $"coroutine {id - 1} ({state})"));
        }
        return list;
    }

    /// <summary>Compiles and runs one of the debugger's own chunks on <paramref name="L"/> with no hooks firing.</summary>
    private static void RunHelperChunk(nint L, string chunk, int nargs, int nresults)
    {
        byte[] text = System.Text.Encoding.UTF8.GetBytes(chunk);
        if (LuaEnvironment.LoadBuffer(L, text, "=[debugger]") != LUA_OK)
            throw new InvalidOperationException("the debugger's helper chunk does not compile: " + ToManagedString(L, -1));
        if (nargs > 0)
            lua_insert(L, -nargs - 1);
        if (lua_pcall(L, nargs, nresults, 0) != LUA_OK)
            throw new InvalidOperationException("the debugger's helper chunk failed: " + ToManagedString(L, -1));
    }

    // The debugger's own Lua: indexing through metamethods (host objects), the coroutine set and the pcall wrappers.
    // Compiled by the host under a "=[" name, which the debugger treats as host code.
    private const string HelpersChunk = """
        local H = {}
        local setmetatable, select, type = setmetatable, select, type
        H.threads = setmetatable({}, { __mode = 'k' })
        function H.get(o, k) return o[k] end
        function H.set(o, k, v) o[k] = v end
        function H.followCoroutines(G)
            local co = G.coroutine
            if type(co) ~= 'table' then return nil end
            local create, wrap, resume, close = co.create, co.wrap, co.resume, co.close
            local threads = H.threads
            co.create = function(f) local t = create(f); threads[t] = true; return t end
            co.wrap = function(f)
                local t = create(f)
                threads[t] = true
                local function finish(ok, ...)
                    if ok then return ... end
                    local e = ...
                    if close then close(t) end
                    error(e, 0)
                end
                return function(...) return finish(resume(t, ...)) end
            end
            return function() co.create, co.wrap = create, wrap end
        end
        function H.catchErrors(G, observe)
            local pcall0, xpcall0 = G.pcall, G.xpcall
            local function handler(m) return observe(m) end
            G.pcall = function(f, ...) return xpcall0(f, handler, ...) end
            G.xpcall = function(f, h, ...) return xpcall0(f, function(m) observe(m); return h(m) end, ...) end
            return function() G.pcall, G.xpcall = pcall0, xpcall0 end
        end
        return H
        """;
}
