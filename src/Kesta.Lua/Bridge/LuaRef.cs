using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>
/// A host handle on a Lua value, kept alive by a registry reference. When .NET collects the handle,
/// the reference is dropped by the environment's next <see cref="LuaEnvironment.Tick"/>.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int reference;

    internal LuaRef(LuaEnvironment env, nint L, int idx)
    {
        Env = env;
        lua_pushvalue(L, idx);
        reference = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    public LuaEnvironment Env { get; }

    internal int Reference => reference;

    internal void Push(nint L) => lua_rawgeti(L, LUA_REGISTRYINDEX, reference);

    ~LuaRef() => Env.QueueUnref(reference);

    /// <summary>Releases the Lua value at the next tick without waiting for .NET's collector.</summary>
    public void Dispose()
    {
        int r = Interlocked.Exchange(ref reference, LUA_NOREF);
        Env.QueueUnref(r);
        GC.SuppressFinalize(this);
    }
}
