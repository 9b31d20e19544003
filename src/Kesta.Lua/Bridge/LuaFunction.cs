/*
 * Calls Lua functions from the host by way of the registry reference held in the base class. Each
 * overload takes the same path: Begin notes the stack top and pushes the traceback handler and the
 * function, the overload pushes its arguments through LuaMarshal, and lua_pcall runs with the
 * handler at top + 1. Finish or Result then turns the status into an exception or a value and puts
 * the stack back to the noted top.
 */
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>
/// A Lua function held by the host. Calls are protected: a Lua error becomes a <see cref="LuaException"/>
/// with the Lua message and traceback, and the state stays usable. Typed calls allocate nothing.
/// </summary>
public sealed class LuaFunction : LuaRef
{
    /// <summary>
    /// The base constructor takes a reference to a copy of the value at idx, so the caller still
    /// has its own stack slot to pop.
    /// </summary>
    internal LuaFunction(LuaEnvironment env, nint L, int idx) : base(env, L, idx)
    {
    }

    // Lua guarantees LUA_MINSTACK (20) free slots to the host and to every C call, more than any call here pushes.
    private int Begin(out nint L)
    {
        // CallState throws once the environment is disposed, and during a callback it is the
        // thread that called into the host, not always the main one.
        L = Env.CallState;
        int top = lua_gettop(L);
        // The handler must land at top + 1 and the function at top + 2: the lua_pcall calls and
        // Result count on these slots.
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.TracebackRef);
        Push(L);
        return top;
    }

    private void Finish(nint L, int top, int status)
    {
        if (status != LUA_OK)
            throw LuaEnvironment.PopError(L, top);
        lua_settop(L, top);
    }

    private TR Result<TR>(nint L, int top, int status)
    {
        if (status != LUA_OK)
            throw LuaEnvironment.PopError(L, top);
        // With one result requested, lua_pcall leaves exactly one value above the handler, nil if
        // the function returned none. It has to be read before lua_settop drops it.
        LuaMarshal<TR>.TryGet(Env, L, top + 2, out TR r);
        lua_settop(L, top);
        return r;
    }

    public void Call()
    {
        int top = Begin(out nint L);
        Finish(L, top, lua_pcall(L, 0, 0, top + 1));
    }

    public void Call<T1>(T1 a1)
    {
        int top = Begin(out nint L);
        LuaMarshal<T1>.Push(Env, L, a1);
        Finish(L, top, lua_pcall(L, 1, 0, top + 1));
    }

    /// <summary>
    /// With top = 5 the handler is at 6, the function at 7 and the arguments at 8 and 9. The count
    /// given to lua_pcall must match the number of pushes, or Lua takes the wrong slot for the
    /// function.
    /// </summary>
    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        int top = Begin(out nint L);
        LuaMarshal<T1>.Push(Env, L, a1);
        LuaMarshal<T2>.Push(Env, L, a2);
        Finish(L, top, lua_pcall(L, 2, 0, top + 1));
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        int top = Begin(out nint L);
        LuaMarshal<T1>.Push(Env, L, a1);
        LuaMarshal<T2>.Push(Env, L, a2);
        LuaMarshal<T3>.Push(Env, L, a3);
        Finish(L, top, lua_pcall(L, 3, 0, top + 1));
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        int top = Begin(out nint L);
        LuaMarshal<T1>.Push(Env, L, a1);
        LuaMarshal<T2>.Push(Env, L, a2);
        LuaMarshal<T3>.Push(Env, L, a3);
        LuaMarshal<T4>.Push(Env, L, a4);
        Finish(L, top, lua_pcall(L, 4, 0, top + 1));
    }

    /// <summary>Calls and converts the first result (default when it does not convert).</summary>
    public TR Invoke<TR>()
    {
        int top = Begin(out nint L);
        return Result<TR>(L, top, lua_pcall(L, 0, 1, top + 1));
    }

    public TR Invoke<T1, TR>(T1 a1)
    {
        int top = Begin(out nint L);
        LuaMarshal<T1>.Push(Env, L, a1);
        return Result<TR>(L, top, lua_pcall(L, 1, 1, top + 1));
    }

    public TR Invoke<T1, T2, TR>(T1 a1, T2 a2)
    {
        int top = Begin(out nint L);
        LuaMarshal<T1>.Push(Env, L, a1);
        LuaMarshal<T2>.Push(Env, L, a2);
        return Result<TR>(L, top, lua_pcall(L, 2, 1, top + 1));
    }

    public TR Invoke<T1, T2, T3, TR>(T1 a1, T2 a2, T3 a3)
    {
        int top = Begin(out nint L);
        LuaMarshal<T1>.Push(Env, L, a1);
        LuaMarshal<T2>.Push(Env, L, a2);
        LuaMarshal<T3>.Push(Env, L, a3);
        return Result<TR>(L, top, lua_pcall(L, 3, 1, top + 1));
    }

    public TR Invoke<T1, T2, T3, T4, TR>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        int top = Begin(out nint L);
        LuaMarshal<T1>.Push(Env, L, a1);
        LuaMarshal<T2>.Push(Env, L, a2);
        LuaMarshal<T3>.Push(Env, L, a3);
        LuaMarshal<T4>.Push(Env, L, a4);
        return Result<TR>(L, top, lua_pcall(L, 4, 1, top + 1));
    }
}
