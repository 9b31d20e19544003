/*
 * Adapts single host members and value-type helpers to calls from Lua. An Invoke reads operands
 * from fixed stack slots, converts them through LuaMarshal, runs the delegate it was built with
 * and returns the number of results pushed: 1 for reads, equality and tostring, 0 for assignments.
 * Assignments take the key from slot 2 and the value from slot 3. Operands that do not fit a
 * getter or setter raise ScriptErrorException, which the dispatcher turns into a Lua error.
 */
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua.Binding;

/// <summary>Reads an instance property or field: the object is argument 1.</summary>
internal sealed class Getter<T, TF>(string cls, string name, Func<T, TF> get) : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        // A conversion that succeeds but yields null is refused like a failed one, so the delegate
        // does not receive a null object.
        if (!LuaMarshal<T>.TryGet(env, L, 1, out T self) || self is null)
            throw new ScriptErrorException(LuaErrors.InvalidSelf(cls, name));
        LuaMarshal<TF>.Push(env, L, get(self));
        return 1;
    }
}

/// <summary>Assigns an instance property or field: object, key, value.</summary>
internal sealed class Setter<T, TF>(string cls, string name, Action<T, TF> set) : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        if (!LuaMarshal<T>.TryGet(env, L, 1, out T self) || self is null)
            throw new ScriptErrorException(LuaErrors.InvalidSelf(cls, name));
        // Both conversions finish before the delegate runs, so a value that does not fit leaves
        // the object unchanged.
        if (!LuaMarshal<TF>.TryGet(env, L, 3, out TF value))
            throw new ScriptErrorException(LuaErrors.InvalidValue(cls, name));
        set(self, value);
        return 0;
    }
}

/// <summary>Assigns a field of a value type's Lua copy in place.</summary>
internal sealed class ValueSetterCallable<T, TF>(string cls, string name, ValueSetter<T, TF> set) : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        // The reference reaches the storage of the Lua copy itself; a value obtained through
        // TryGet would be a local copy and the assignment would be lost.
        ref T self = ref env.ValueRef<T>(L, 1);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref self))
            throw new ScriptErrorException(LuaErrors.InvalidSelf(cls, name));
        if (!LuaMarshal<TF>.TryGet(env, L, 3, out TF value))
            throw new ScriptErrorException(LuaErrors.InvalidValue(cls, name));
        set(ref self, value);
        return 0;
    }
}

internal sealed class StaticGetter<TF>(Func<TF> get) : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        LuaMarshal<TF>.Push(env, L, get());
        return 1;
    }
}

internal sealed class StaticSetter<TF>(string cls, string name, Action<TF> set) : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        // The value sits in slot 3 as for instance setters; slot 1 goes unread because a static
        // member needs no object.
        if (!LuaMarshal<TF>.TryGet(env, L, 3, out TF value))
            throw new ScriptErrorException(LuaErrors.InvalidValue(cls, name));
        set(value);
        return 0;
    }
}

/// <summary>Raises a fixed script error (reading a write-only member, assigning a read-only one).</summary>
internal sealed class Refusal(string text) : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L) => throw new ScriptErrorException(text);
}

/// <summary>Assignment to a name the class does not have.</summary>
internal sealed class UnknownMemberSetter(string cls) : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        // A key that is not a string is reported by its type name instead of its content.
        string key = lua_type(L, 2) == LUA_TSTRING ? ToManagedString(L, 2) : LuaEnvironment.TypeName(lua_type(L, 2));
        throw new ScriptErrorException(LuaErrors.NoMember(cls, key));
    }
}

/// <summary>Default equality of a value type's copies.</summary>
internal sealed class ValueEquals<T>() : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        // Operands that are not both a T compare as false instead of raising an error.
        bool eq = LuaMarshal<T>.TryGet(env, L, 1, out T a) && LuaMarshal<T>.TryGet(env, L, 2, out T b) &&
                  EqualityComparer<T>.Default.Equals(a, b);
        lua_pushboolean(L, eq ? 1 : 0);
        return 1;
    }
}

/// <summary>tostring of a value type's copy.</summary>
internal sealed class ValueToString<T>(Func<T, string> format) : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        PushString(L, LuaMarshal<T>.TryGet(env, L, 1, out T v) ? format(v) : "?");
        return 1;
    }
}
