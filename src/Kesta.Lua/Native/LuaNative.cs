using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kesta.Lua.Native;

/// <summary>
/// Raw Lua 5.4 C API (lua.h, lauxlib.h) over the one Lua library of the process.
/// </summary>
/// <remarks>
/// <see cref="SuppressGCTransitionAttribute"/> marks only calls that can neither run Lua code nor allocate in Lua
/// (an allocation may run a collection step, and with it a <c>__gc</c> finalizer that calls back into .NET,
/// which a suppressed transition forbids). Pushing numbers, booleans, nil and light userdata, raw reads of
/// existing slots, and type queries qualify; anything that creates a string, table, closure or userdata does not.
/// <see cref="lua_settop"/> is suppressed because we never mark to-be-closed slots, the one case in which it runs
/// Lua code. None of these functions may be called in a way that raises a Lua error from a .NET frame: callers
/// check types first and use raw accessors.
/// </remarks>
public static unsafe partial class LuaNative
{
    public const string LuaLibrary = "lua54";
    public const string BridgeLibrary = "kesta_lua";

    public const int LUA_MULTRET = -1;
    public const int LUAI_MAXSTACK = 1000000;
    public const int LUA_REGISTRYINDEX = -LUAI_MAXSTACK - 1000;
    public const int LUA_RIDX_GLOBALS = 2;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;

    public const int LUA_REFNIL = -1;
    public const int LUA_NOREF = -2;

    static LuaNative() => NativeLibraries.EnsureLoaded();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;

    // ------------------------------------------------------------------ state

    [LibraryImport(LuaLibrary)]
    public static partial nint luaL_newstate();

    [LibraryImport(LuaLibrary)]
    public static partial void lua_close(nint L);

    [LibraryImport(LuaLibrary)]
    public static partial void luaL_openlibs(nint L);

    [LibraryImport(LuaLibrary)]
    public static partial nint lua_newthread(nint L);

    // ------------------------------------------------------------------ stack (no allocation)

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_gettop(nint L);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_settop(nint L, int idx);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_absindex(nint L, int idx);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_pushvalue(nint L, int idx);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_rotate(nint L, int idx, int n);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_copy(nint L, int fromidx, int toidx);

    /// <summary>May grow the stack (an allocation), so the transition stays.</summary>
    [LibraryImport(LuaLibrary)]
    public static partial int lua_checkstack(nint L, int n);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_type(nint L, int idx);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_isinteger(nint L, int idx);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial double lua_tonumberx(nint L, int idx, int* isnum);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial long lua_tointegerx(nint L, int idx, int* isnum);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_toboolean(nint L, int idx);

    /// <summary>Only for values already known to be strings: converting a number allocates.</summary>
    [LibraryImport(LuaLibrary, EntryPoint = "lua_tolstring"), SuppressGCTransition]
    public static partial byte* lua_tolstring_str(nint L, int idx, nuint* len);

    /// <summary>Converts numbers in place (allocating), so the transition stays.</summary>
    [LibraryImport(LuaLibrary)]
    public static partial byte* lua_tolstring(nint L, int idx, nuint* len);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial nuint lua_rawlen(nint L, int idx);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void* lua_touserdata(nint L, int idx);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_rawequal(nint L, int idx1, int idx2);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_pushnil(nint L);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_pushnumber(nint L, double n);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_pushinteger(nint L, long n);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_pushboolean(nint L, int b);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial void lua_pushlightuserdata(nint L, void* p);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_rawgeti(nint L, int idx, long n);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_rawget(nint L, int idx);

    [LibraryImport(LuaLibrary), SuppressGCTransition]
    public static partial int lua_getmetatable(nint L, int objindex);

    // ------------------------------------------------------------------ allocating

    [LibraryImport(LuaLibrary)]
    public static partial byte* lua_pushlstring(nint L, byte* s, nuint len);

    [LibraryImport(LuaLibrary)]
    public static partial void lua_pushcclosure(nint L, nint fn, int n);

    [LibraryImport(LuaLibrary)]
    public static partial void lua_createtable(nint L, int narr, int nrec);

    [LibraryImport(LuaLibrary)]
    public static partial void* lua_newuserdatauv(nint L, nuint sz, int nuvalue);

    [LibraryImport(LuaLibrary)]
    public static partial int lua_setmetatable(nint L, int objindex);

    /// <summary>Raw set: raises only for a nil or NaN key, which callers exclude.</summary>
    [LibraryImport(LuaLibrary)]
    public static partial void lua_rawset(nint L, int idx);

    [LibraryImport(LuaLibrary)]
    public static partial void lua_rawseti(nint L, int idx, long n);

    /// <summary>Raises for a key that is not in the table; callers iterate only with keys it returned.</summary>
    [LibraryImport(LuaLibrary)]
    public static partial int lua_next(nint L, int idx);

    [LibraryImport(LuaLibrary)]
    public static partial int lua_pcallk(nint L, int nargs, int nresults, int errfunc, nint ctx, nint k);

    [LibraryImport(LuaLibrary)]
    public static partial int luaL_loadbufferx(nint L, byte* buff, nuint sz, byte* name, byte* mode);

    [LibraryImport(LuaLibrary)]
    public static partial int luaL_ref(nint L, int t);

    [LibraryImport(LuaLibrary)]
    public static partial void luaL_unref(nint L, int t, int r);

    [LibraryImport(LuaLibrary)]
    public static partial nint lua_atpanic(nint L, nint panicf);

    // ------------------------------------------------------------------ our native helpers

    [LibraryImport(BridgeLibrary)]
    public static partial void kesta_set_dispatch(delegate* unmanaged[Cdecl]<nint, int, int, int> fn);

    [LibraryImport(BridgeLibrary)]
    public static partial int kesta_gc(nint L, int what, int arg);

    /// <summary>kesta_gc for LUA_GCCOUNT and LUA_GCCOUNTB only: a read that never collects, cheap enough to skip the GC transition.</summary>
    [LibraryImport(BridgeLibrary, EntryPoint = "kesta_gc"), SuppressGCTransition]
    public static partial int kesta_gc_count(nint L, int what, int arg);

    /// <summary>Opens the standard libraries trimmed to the scripts' room (text-only loads, no files, commands or hooks).</summary>
    [LibraryImport(BridgeLibrary)]
    public static partial void kesta_open_room(nint L);

    /// <summary>luaL_loadbufferx in text mode, with the room's refusal of a binary chunk.</summary>
    [LibraryImport(BridgeLibrary)]
    public static partial int kesta_load_text(nint L, byte* buff, nuint sz, byte* name);

    // ------------------------------------------------------------------ helpers (macros of lua.h)

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(nint L, int n) => lua_settop(L, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_newtable(nint L) => lua_createtable(L, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_insert(nint L, int idx) => lua_rotate(L, idx, 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_remove(nint L, int idx)
    {
        lua_rotate(L, idx, -1);
        lua_settop(L, -2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_pcall(nint L, int nargs, int nresults, int errfunc) =>
        lua_pcallk(L, nargs, nresults, errfunc, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushglobaltable(nint L) => lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);

    /// <summary>Pushes UTF-8 text without a heap buffer for short strings.</summary>
    public static void PushString(nint L, ReadOnlySpan<char> s)
    {
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = System.Text.Encoding.UTF8.GetBytes(s, rented);
            fixed (byte* p = rented)
                lua_pushlstring(L, p, (nuint)n);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(nint L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>The bytes of the string at <paramref name="idx"/>; the caller has checked that it is a string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadOnlySpan<byte> StringSpan(nint L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring_str(L, idx, &len);
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    /// <summary>The string at <paramref name="idx"/> as .NET text; the caller has checked that it is a string.</summary>
    public static string ToManagedString(nint L, int idx) => System.Text.Encoding.UTF8.GetString(StringSpan(L, idx));
}
