using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kesta.Lua.Native;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua.Debugging;

/// <summary>
/// The one hook a Lua thread can have, shared by the developer tools: the debugger's call, return and line events
/// and the profiler's count events (its samples).
/// </summary>
internal static unsafe class LuaToolHooks
{
    private static LuaDebugger? debugger;
    private static ILuaSampler? sampler;

    /// <summary>The attached debugger; line events go to it.</summary>
    internal static LuaDebugger? Debugger
    {
        get => debugger;
        set
        {
            debugger = value;
            Route();
        }
    }

    /// <summary>The last fault of the tools' own hook code (a bug of ours, never the scripts').</summary>
    internal static Exception? LastFault { get; set; }

    private static void Route() => kesta_tool_set_managed(debugger is null && sampler is null ? null : &OnToolEvent);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnToolEvent(nint L, LuaDebugRecord* ar)
    {
        try
        {
            if (ar->Event == LUA_HOOKCOUNT)
            {
                if (sampler is { } s)
                    s.Sample(L);
                else
                    LuaSampler.Disarm(L);
            }
            else if (ar->Event == LUA_HOOKLINE)
                debugger?.OnLine(L, ar);
        }
        catch (Exception e)
        {
            // A .NET exception must not unwind into Lua; the tool goes on without this event.
            LastFault = e;
        }
    }

    /// <summary>The profiler's sampler while it records; count events go to it.</summary>
    internal static ILuaSampler? Sampler
    {
        get => sampler;
        set
        {
            sampler = value;
            Route();
        }
    }

    /// <summary>
    /// Sets the hook of <paramref name="L"/> for what the debugger needs now (call events to find the functions of
    /// files with breakpoints; every event while stepping); with nothing needed, no hook at all. The bridge's filter
    /// adds return and line events inside a breakpoint file's functions; the sampler arms count events itself.
    /// </summary>
    internal static void Apply(nint L, bool calls, bool lines)
    {
        int mask = (calls ? LUA_MASKCALL : 0) | (lines ? LUA_MASKLINE | LUA_MASKRET : 0);
        lua_sethook(L, mask == 0 ? 0 : kesta_tool_hook(), mask, 0);
    }
}
