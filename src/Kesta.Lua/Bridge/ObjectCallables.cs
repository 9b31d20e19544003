/*
 * Supplies the metamethods that let scripts index, assign, measure, print and collect host
 * objects. Each callable takes its operands from stack slots 1 to 3, resolves slot 1 through the
 * environment, and returns the number of results it pushed. They keep no fields, so one shared
 * instance of each is enough. List indexes are zero-based, as in .NET.
 */
using System.Collections;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>The bridge's own metamethods for host objects.</summary>
internal static unsafe class ObjectCallables
{
    public static readonly LuaCallable Gc = new GcCallable();
    public static readonly LuaCallable ListIndex = new ListIndexCallable();
    public static readonly LuaCallable ListNewIndex = new ListNewIndexCallable();
    public static readonly LuaCallable Length = new LengthCallable();
    public static readonly LuaCallable ToStringCallable = new ToStringImpl();

    private sealed class GcCallable : LuaCallable
    {
        public override int Invoke(LuaEnvironment env, nint L)
        {
            UserdataHeader* u = LuaEnvironment.Header(L, 1);
            // The magic value shows which kind of userdata this is; only object and box headers
            // have their handle queued for release, and other values are ignored.
            if (u != null && u->Magic is UserdataHeader.ObjectMagic or UserdataHeader.BoxMagic)
                env.QueueRelease(u->Handle);
            return 0;
        }
    }

    private sealed class ListIndexCallable : LuaCallable
    {
        public override int Invoke(LuaEnvironment env, nint L)
        {
            object? o = env.ToHostObject(L, 1);
            // Only a true Lua integer counts as an index; the float 1.0 falls through and ends as
            // nil.
            if (o is IList list && lua_isinteger(L, 2) != 0)
            {
                long i = lua_tointegerx(L, 2, null);
                // Compared as a long before the cast: 4294967296 would otherwise shrink to index
                // 0. Reading out of range gives nil, as with a Lua table.
                if (i >= 0 && i < list.Count)
                    env.PushObject(L, list[(int)i]);
                else
                    lua_pushnil(L);
                return 1;
            }
            if (lua_type(L, 2) == LUA_TSTRING && o is ICollection c)
            {
                string key = ToManagedString(L, 2);
                // Both names work on any collection, so scripts need not know whether they hold an
                // array or a list.
                if (key is "Length" or "Count")
                {
                    lua_pushinteger(L, c.Count);
                    return 1;
                }
            }
            lua_pushnil(L);
            return 1;
        }
    }

    private sealed class ListNewIndexCallable : LuaCallable
    {
        public override int Invoke(LuaEnvironment env, nint L)
        {
            object? o = env.ToHostObject(L, 1);
            if (o is IList list && lua_isinteger(L, 2) != 0)
            {
                long i = lua_tointegerx(L, 2, null);
                // Unlike a read, a write out of range is an error, and writing at Count does not
                // append.
                if (i < 0 || i >= list.Count)
                    throw new ScriptErrorException($"index {i} out of range (0 to {list.Count - 1})");
                // An array has a fixed element type, so the value is converted to it. Any other
                // list receives the value as ToObject made it.
                Type? element = o.GetType().IsArray ? o.GetType().GetElementType() : null;
                object? v = env.ToObject(L, 3);
                list[(int)i] = element != null ? LuaArrays.ConvertElement(v, element) : v;
                return 0;
            }
            // Reached when the target is not a list or the key is not an integer. A key that is
            // not a string is named by its Lua type.
            string name = o?.GetType().Name ?? "object";
            string key = lua_type(L, 2) == LUA_TSTRING ? ToManagedString(L, 2) : LuaEnvironment.TypeName(lua_type(L, 2));
            throw new ScriptErrorException(LuaErrors.NoMember(name, key));
        }
    }

    private sealed class LengthCallable : LuaCallable
    {
        public override int Invoke(LuaEnvironment env, nint L)
        {
            lua_pushinteger(L, LuaEnvironment.ListCount(env.ToHostObject(L, 1)));
            return 1;
        }
    }

    private sealed class ToStringImpl : LuaCallable
    {
        public override int Invoke(LuaEnvironment env, nint L)
        {
            // Falls back to the general conversion when slot 1 gives no host object. The text is
            // "null" if that gives nothing either, or if ToString returns null.
            object? o = env.ToHostObject(L, 1) ?? env.ToObject(L, 1);
            PushString(L, o?.ToString() ?? "null");
            return 1;
        }
    }
}
