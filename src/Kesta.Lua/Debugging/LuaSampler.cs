using System.Diagnostics;
using Kesta.Lua.Native;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua.Debugging;

/// <summary>
/// The profiler's view of the scripts: every <see cref="Instructions"/> Lua instructions a count hook takes the
/// stack, and a function seen on it in consecutive samples becomes a span; spans of at least
/// <see cref="Threshold"/> are reported. The cost is bounded by the sampling interval, whatever the scripts do.
/// </summary>
/// <remarks>
/// A span starts at the first sample that saw its function and ends at the first that did not (or at
/// <see cref="Flush"/>, which the host calls when its call into Lua returns), so times are as precise as the
/// interval. Frames are told apart by function (source and first line), so a recursion shows as nested spans.
/// Main thread only; one sampler per process, sharing the one hook with the debugger.
/// </remarks>
public sealed unsafe class LuaSampler : ILuaSampler, IDisposable
{
    private readonly LuaEnvironment env;
    private readonly Action<string, long, long> report;
    private readonly List<(nint Source, int Line, long Since)> open = [];
    private readonly List<(nint Source, int Line)> current = [];
    private readonly Dictionary<(nint, int), string> names = [];
    private nint thread;
    private bool running;

    /// <param name="report">Receives each span: the function's name ("update (Main:12)"), start and end (Stopwatch stamps).</param>
    public LuaSampler(LuaEnvironment env, Action<string, long, long> report, TimeSpan threshold, int instructions = 10_000)
    {
        this.env = env ?? throw new ArgumentNullException(nameof(env));
        this.report = report ?? throw new ArgumentNullException(nameof(report));
        ArgumentOutOfRangeException.ThrowIfLessThan(instructions, 100);
        Threshold = threshold;
        Instructions = instructions;
    }

    public TimeSpan Threshold { get; }

    public int Instructions { get; }

    /// <summary>Samples taken so far.</summary>
    public long Samples { get; private set; }

    /// <summary>Deepest stack taken per sample: deeper frames are not told apart.</summary>
    public const int MaxDepth = 24;

    /// <summary>Installs the count hook on the main thread; coroutines made later inherit it.</summary>
    public void Start()
    {
        if (running)
            return;
        if (LuaToolHooks.Sampler is not null)
            throw new InvalidOperationException("another sampler is running");
        running = true;
        LuaToolHooks.SampleCount = Instructions;
        LuaToolHooks.Sampler = this;
        nint L = env.State;
        int mask = lua_gethookmask(L);
        LuaToolHooks.Apply(L, (mask & LUA_MASKCALL) != 0, (mask & LUA_MASKLINE) != 0);
    }

    public void Stop()
    {
        if (!running)
            return;
        Flush();
        running = false;
        LuaToolHooks.Sampler = null;
        nint L = env.State;
        int mask = lua_gethookmask(L);
        LuaToolHooks.Apply(L, (mask & LUA_MASKCALL) != 0, (mask & LUA_MASKLINE) != 0);
    }

    public void Dispose() => Stop();

    private static readonly byte[] InfoS = "S\0"u8.ToArray();
    private static readonly byte[] InfoSn = "Sn\0"u8.ToArray();

    void ILuaSampler.Sample(nint L)
    {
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
