using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>
/// Writes many tables at once on the Lua stack of the thread that called into the host, for host code that builds
/// a whole tree of script tables in one go (a <see cref="LuaTable"/> per table would cost a registry reference and
/// a finalizer each). Tables are named by their stack slot; writes are raw, as with <see cref="LuaTable"/>.
/// </summary>
/// <remarks>
/// Create one, write, then <see cref="Dispose"/> it (in a <c>finally</c>): that drops every table it still holds on
/// the stack. Tables it made stay alive only where they were stored. Main thread only, like the environment.
/// </remarks>
public readonly ref struct LuaTableWriter
{
    private readonly LuaEnvironment env;
    private readonly nint L;
    private readonly int top;
    private readonly int keyTable;
    private readonly Dictionary<string, int> keys;

    public LuaTableWriter(LuaEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(env);
        this.env = env;
        L = env.CallState;
        top = lua_gettop(L);
        Reserve();
        lua_createtable(L, 8, 0);
        keyTable = lua_gettop(L);
        keys = new Dictionary<string, int>(8, ReferenceEqualityComparer.Instance);
    }

    public LuaEnvironment Environment => env;

    /// <summary>Puts an existing table of this environment on the stack; returns its slot.</summary>
    public int Push(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Env != env)
            throw new ArgumentException("The table belongs to another Lua environment.", nameof(table));
        Reserve();
        table.Push(L);
        return lua_gettop(L);
    }

    /// <summary>A new empty table with room for <paramref name="hashCapacity"/> keys; returns its slot.</summary>
    public int NewTable(int hashCapacity = 0)
    {
        Reserve();
        lua_createtable(L, 0, Math.Max(0, hashCapacity));
        return lua_gettop(L);
    }

    /// <summary>table[key] = value, the value crossing as it would as a member's result (host objects by reference).</summary>
    public void Set<T>(int table, string key, T value)
    {
        PushString(L, key);
        LuaMarshal<T>.Push(env, L, value);
        lua_rawset(L, table);
    }

    /// <summary>
    /// A number for a key that many tables share (a field name, a component's key): its text crosses into Lua once
    /// per writer, and <see cref="Set{T}(int, int, T)"/> reuses it. Keys are told apart by reference, so pass the
    /// same string instance each time.
    /// </summary>
    public int Intern(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!keys.TryGetValue(key, out int index))
        {
            index = keys.Count + 1;
            PushString(L, key);
            lua_rawseti(L, keyTable, index);
            keys[key] = index;
        }
        return index;
    }

    /// <summary>table[key] = value, with a key from <see cref="Intern"/>.</summary>
    public void Set<T>(int table, int internedKey, T value)
    {
        if (lua_rawgeti(L, keyTable, internedKey) != LUA_TSTRING)
        {
            lua_pop(L, 1);
            throw new ArgumentOutOfRangeException(nameof(internedKey), "The key was not interned by this writer.");
        }
        LuaMarshal<T>.Push(env, L, value);
        lua_rawset(L, table);
    }

    /// <summary>table[key] = the table in the top slot, which leaves the stack.</summary>
    public void SetTop(int table, string key)
    {
        if (table >= lua_gettop(L))
            throw new ArgumentOutOfRangeException(nameof(table), "The table to write into must lie below the top slot.");
        PushString(L, key);
        lua_insert(L, -2);
        lua_rawset(L, table);
    }

    /// <summary>Leaves the stack as it was when the writer was made.</summary>
    public void Dispose() => lua_settop(L, top);

    // Tables nest as deep as the tree they mirror; Lua only promises a few free slots to a C caller.
    private void Reserve()
    {
        if (lua_checkstack(L, 4) == 0)
            throw new InsufficientExecutionStackException("The Lua stack cannot grow to hold another table.");
    }
}
