using System.Runtime.InteropServices;

namespace Kesta.Lua.Native;

/// <summary>The activation record of lua.h (<c>lua_Debug</c>), laid out as Lua 5.4 declares it.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct LuaDebugRecord
{
    public const int IdSize = 60;

    public int Event;
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    public nuint SourceLength;
    public int CurrentLine;
    public int LineDefined;
    public int LastLineDefined;
    public byte UpvalueCount;
    public byte ParameterCount;
    public byte IsVararg;
    public byte IsTailCall;
    public ushort FirstTransferred;
    public ushort TransferredCount;
    public fixed byte ShortSource[IdSize];
    private nint activeCall;
}

/// <summary>The host's own access to the debug interface of lua.h: hooks, stack levels, locals and upvalues.</summary>
/// <remarks>
/// Scripts never reach these: their <c>debug</c> table is the library's, reduced by the sandbox. These calls are
/// the developer tools' (the debugger and the profiler), made from the main thread, except
/// <see cref="lua_sethook"/>, which Lua allows from any thread (it only stores the hook and its mask).
/// </remarks>
public static unsafe partial class LuaNative
{
    public const int LUA_HOOKCALL = 0;
    public const int LUA_HOOKRET = 1;
    public const int LUA_HOOKLINE = 2;
    public const int LUA_HOOKCOUNT = 3;
    public const int LUA_HOOKTAILCALL = 4;

    public const int LUA_MASKCALL = 1 << LUA_HOOKCALL;
    public const int LUA_MASKRET = 1 << LUA_HOOKRET;
    public const int LUA_MASKLINE = 1 << LUA_HOOKLINE;
    public const int LUA_MASKCOUNT = 1 << LUA_HOOKCOUNT;

    [LibraryImport(LuaLibrary)]
    public static partial void lua_sethook(nint L, nint f, int mask, int count);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_gethookcount(nint L);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_gethookmask(nint L);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_getstack(nint L, int level, LuaDebugRecord* ar);

    /// <summary>"f" and "L" push values (allocating), so the transition stays.</summary>
    [LibraryImport(LuaLibrary)]
    public static partial int lua_getinfo(nint L, byte* what, LuaDebugRecord* ar);

    [LibraryImport(LuaLibrary)]
    public static partial byte* lua_getlocal(nint L, LuaDebugRecord* ar, int n);

    [LibraryImport(LuaLibrary)]
    public static partial byte* lua_setlocal(nint L, LuaDebugRecord* ar, int n);

    [LibraryImport(LuaLibrary)]
    public static partial byte* lua_getupvalue(nint L, int funcindex, int n);

    [LibraryImport(LuaLibrary)]
    public static partial byte* lua_setupvalue(nint L, int funcindex, int n);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial nint lua_tothread(nint L, int idx);

    [LibraryImport(LuaLibrary)]
    public static partial int lua_pushthread(nint L);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_status(nint L);

    [LibraryImport(LuaLibrary)]
    public static partial void lua_xmove(nint from, nint to, int n);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void* lua_topointer(nint L, int idx);

    [LibraryImport(LuaLibrary)]
    public static partial void luaL_traceback(nint L, nint L1, byte* msg, int level);

    /// <summary>Installs the error observer of the host's message handler (null removes it): called at the raise point.</summary>
    [LibraryImport(BridgeLibrary)]
    public static partial void kesta_set_error_observer(delegate* unmanaged[Cdecl]<nint, void> fn);

    /// <summary>The tool hook of the bridge (its line filter), for <see cref="lua_sethook"/>.</summary>
    [LibraryImport(BridgeLibrary)]
    public static partial nint kesta_tool_hook();

    /// <summary>Where the tool hook sends the line and count events that pass its filter.</summary>
    [LibraryImport(BridgeLibrary)]
    public static partial void kesta_tool_set_managed(delegate* unmanaged[Cdecl]<nint, LuaDebugRecord*, void> fn);

    /// <summary>Every line event passes (stepping, pausing); callable from any thread.</summary>
    [LibraryImport(BridgeLibrary), SuppressGCTransition]
    public static partial void kesta_tool_all_lines(int on);

    [LibraryImport(BridgeLibrary)]
    public static partial void kesta_tool_set_breakpoint_files(nint L, byte** names, int count);

    [LibraryImport(BridgeLibrary)]
    public static partial void kesta_tool_refresh_lines(nint L);

    /// <summary>The text of a C string Lua returned (a name, a source), or null.</summary>
    public static string? FromUtf8(byte* s) => s == null ? null : Marshal.PtrToStringUTF8((nint)s);
}
