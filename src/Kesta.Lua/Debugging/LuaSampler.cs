using System.Diagnostics;
using Kesta.Lua.Native;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua.Debugging;

/// <summary>
/// The profiler's view of the scripts: every <see cref="Interval"/> a timer arms a count hook of one instruction
/// on the main Lua thread (Lua allows setting a hook from another thread), the hook takes the stack and disarms
/// itself, and a function seen in consecutive samples becomes a span; spans of at least <see cref="Threshold"/> are
/// reported. Between samples no hook runs, so the cost is bounded by the interval whatever the scripts do.
/// </summary>
/// <remarks>
/// A span starts at the first sample that saw its function and ends at the first that did not (or at
/// <see cref="Flush"/>, which the host calls when its call into Lua returns), so times are as precise as the
/// interval. Frames are told apart by function (source and first line), so a recursion shows as nested spans.
/// Only the main thread is armed: while a coroutine runs, its caller's frames are what the next sample sees once it
/// returns. One sampler per process, sharing the one hook with the debugger.
/// </remarks>
public sealed unsafe class LuaSampler : ILuaSampler, IDisposable
{
    private readonly LuaEnvironment env;
    private readonly Action<string, long, long> report;
    private readonly List<(nint Source, int Line, long Since)> open = [];
    private readonly List<(nint Source, int Line)> current = [];
    private readonly Dictionary<(nint, int), string> names = [];
    private nint thread;
    private volatile bool running;
    private Thread? timer;

    /// <param name="report">Receives each span: the function's name ("update (Main:12)"), start and end (Stopwatch stamps).</param>
    /// <param name="interval">Time between samples; 1 ms when null.</param>
    public LuaSampler(LuaEnvironment env, Action<string, long, long> report, TimeSpan threshold, TimeSpan? interval = null)
    {
        this.env = env ?? throw new ArgumentNullException(nameof(env));
        this.report = report ?? throw new ArgumentNullException(nameof(report));
        Threshold = threshold;
        Interval = interval ?? TimeSpan.FromMilliseconds(1);
        ArgumentOutOfRangeException.ThrowIfLessThan(Interval, TimeSpan.FromMilliseconds(0.1));
    }

    public TimeSpan Threshold { get; }

    public TimeSpan Interval { get; }

    /// <summary>Samples taken so far.</summary>
    public long Samples { get; private set; }

    /// <summary>Deepest stack taken per sample: deeper frames are not told apart.</summary>
    public const int MaxDepth = 24;

    /// <summary>Starts the timer that arms the samples.</summary>
    public void Start()
    {
        if (running)
            return;
        if (LuaToolHooks.Sampler is not null)
            throw new InvalidOperationException("another sampler is running");
        running = true;
        LuaToolHooks.Sampler = this;
        nint L = env.State;
        timer = new Thread(() =>
        {
            while (running)
            {
                Thread.Sleep(Interval);
                if (running)
                    lua_sethook(L, kesta_tool_hook(), lua_gethookmask(L) | LUA_MASKCOUNT, 1);
            }
        })
        { IsBackground = true, Name = "Lua sampler" };
        timer.Start();
    }

    /// <summary>Stops sampling; main thread, outside Lua.</summary>
    public void Stop()
    {
        if (!running)
            return;
        running = false;
        timer?.Join();
        timer = null;
        Disarm(env.State);
        Flush();
        LuaToolHooks.Sampler = null;
    }

    /// <summary>Takes the count event out of <paramref name="L"/>'s hook, leaving the debugger's events.</summary>
    internal static void Disarm(nint L)
    {
        int mask = lua_gethookmask(L) & ~LUA_MASKCOUNT;
        lua_sethook(L, mask == 0 ? 0 : kesta_tool_hook(), mask, 0);
    }

    public void Dispose() => Stop();

    private static readonly byte[] InfoS = "S\0"u8.ToArray();
    private static readonly byte[] InfoSn = "Sn\0"u8.ToArray();

    void ILuaSampler.Sample(nint L)
    {
        Disarm(L);
        Samples++;
        long now = Stopwatch.GetTimestamp();
        if (L != thread)
        {
            Close(0, now);
            thread = L;
        }
        // The stack outermost first, as (source, first line) pairs: no allocation, no string.
        current.Clear();
        LuaDebugRecord ar;
        int depth = 0;
        while (depth < MaxDepth && lua_getstack(L, depth, &ar) != 0)
            depth++;
        for (int level = depth - 1; level >= 0; level--)
        {
            lua_getstack(L, level, &ar);
            fixed (byte* what = InfoS)
                lua_getinfo(L, what, &ar);
            if (ar.What[0] == (byte)'C')
                continue;
            var key = ((nint)ar.Source, ar.LineDefined);
            current.Add(key);
            if (!names.ContainsKey(key))
                names[key] = NameAt(L, level, ar.LineDefined);
        }
        int common = 0;
        while (common < open.Count && common < current.Count && open[common].Source == current[common].Source && open[common].Line == current[common].Line)
            common++;
        Close(common, now);
        for (int i = common; i < current.Count; i++)
            open.Add((current[i].Source, current[i].Line, now));
    }

    private static string NameAt(nint L, int level, int lineDefined)
    {
        LuaDebugRecord ar;
        lua_getstack(L, level, &ar);
        fixed (byte* what = InfoSn)
            lua_getinfo(L, what, &ar);
        string module = LuaDebugger.ModuleName(ar.Source) ?? "?";
        string? name = FromUtf8(ar.Name);
        if (ar.What[0] == (byte)'m')
            name = "main chunk";
        return (name ?? "function") + " (" + module + ":" + lineDefined + ")";
    }

    /// <summary>Ends every open span from depth <paramref name="keep"/> on, innermost first.</summary>
    private void Close(int keep, long now)
    {
        long threshold = (long)(Threshold.TotalSeconds * Stopwatch.Frequency);
        for (int i = open.Count - 1; i >= keep; i--)
        {
            var (source, line, since) = open[i];
            if (now - since >= threshold && names.TryGetValue((source, line), out var name))
                report(name, since, now);
        }
        open.RemoveRange(keep, open.Count - keep);
    }

    /// <summary>The host's call into Lua returned: every open span ends now.</summary>
    public void Flush()
    {
        if (open.Count > 0)
            Close(0, Stopwatch.GetTimestamp());
        thread = 0;
    }
}
