/*
 * Reads and writes the fields of a Lua table from .NET. Each operation takes the environment's
 * current call state, pushes the table from the registry, works on the slots above it and pops all
 * it pushed. Typed values cross through LuaMarshal, while Pairs uses the environment's untyped
 * conversion.
 */
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>A Lua table seen from the host. Reads and writes are raw (no metamethods run).</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaEnvironment env, nint L, int idx) : base(env, L, idx)
    {
    }

    public T? Get<T>(string key)
    {
        nint L = Env.CallState;
        Push(L);
        PushString(L, key);
        lua_rawget(L, -2);
        return PopValue<T>(L, key);
    }

    public T? Get<T>(long index)
    {
        nint L = Env.CallState;
        Push(L);
        lua_rawgeti(L, -1, index);
        return PopValue<T>(L, index);
    }

    /// <summary>
    /// Expects the table and the fetched value as the top two slots, and pops both even when the
    /// conversion throws.
    /// </summary>
    private T? PopValue<T>(nint L, object key)
    {
        try
        {
            // A missing field gives the type's default, so Get<int> returns 0 for it; only a value
            // of the wrong kind throws.
            if (lua_type(L, -1) == LUA_TNIL)
                return default;
            return LuaMarshal<T>.TryGet(Env, L, -1, out T v)
                ? v
                : throw new InvalidCastException($"field {key} is a {LuaEnvironment.TypeName(lua_type(L, -1))}, not a {typeof(T).Name}");
        }
        finally
        {
            lua_pop(L, 2);
        }
    }

    /// <summary>Any value: nil, bool, long, double, string, byte-less strings, tables, functions, host objects.</summary>
    public object? this[string key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    public void Set<T>(string key, T value)
    {
        nint L = Env.CallState;
        Push(L);
        PushString(L, key);
        LuaMarshal<T>.Push(Env, L, value);
        // The key and value lie above the table, hence -3; rawset pops those two. A null value is
        // pushed as nil, which removes the key.
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    public void Set<T>(long index, T value)
    {
        nint L = Env.CallState;
        Push(L);
        LuaMarshal<T>.Push(Env, L, value);
        lua_rawseti(L, -2, index);
        lua_pop(L, 1);
    }

    /// <summary>The border of the array part (the raw length operator).</summary>
    public long Length
    {
        get
        {
            nint L = Env.CallState;
            Push(L);
            long n = (long)lua_rawlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>All keys and values (a snapshot).</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        nint L = Env.CallState;
        var result = new List<KeyValuePair<object, object?>>();
        Push(L);
        int t = lua_gettop(L);
        lua_pushnil(L);
        while (lua_next(L, t) != 0)
        {
            object key = Env.ToObject(L, -2)!;
            result.Add(new(key, Env.ToObject(L, -1)));
            // Drops the value only: lua_next needs the key on top to find the next entry, and pops
            // it itself at the end.
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return result;
    }
}
