/*
 * Converts single values between Lua stack slots and .NET types. MarshalKinds.Of sorts a type into
 * a MarshalKind, which LuaMarshal<T> stores in a static field, so that each T has its own copy and
 * its switches need no lookup. Reading goes through TryGet, which handles numbers, booleans, enums
 * and bound value types itself and leaves the rest to TryGetReference. Writing goes through Push,
 * with PushReference for reference types, or through PushResult where a value tuple should become
 * several Lua values. Callers of TryGet must check its result to learn whether the value fitted.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kesta.Lua.Binding;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>
/// The way a type crosses, chosen by MarshalKinds.Of. A new kind needs a case in both TryGet and
/// Push, or it falls through to the reference paths.
/// </summary>
internal enum MarshalKind
{
    Double, Single, Int32, Int64, UInt32, UInt64, Int16, UInt16, Byte, SByte, Boolean,
    /// <summary>
    /// Tuple crosses from .NET to Lua only: TryGet refuses it, even for nil.
    /// </summary>
    String, Bytes, Enum, Value, Delegate, Function, Table, Object, HostObject, Tuple, Unsupported,
}

/// <summary>
/// How values of <typeparamref name="T"/> cross between Lua and .NET. The kind is decided once per type;
/// for value types the JIT folds the switch away, so a <c>double</c> argument costs one type check and one read.
/// </summary>
/// <remarks>
/// Numbers: integer parameters accept Lua integers and floats with an integral value in range; floating
/// parameters accept any number. Strings are UTF-8; byte arrays are Lua strings. Reference types accept nil
/// as null. Nothing here raises a Lua error: a value that does not fit makes <see cref="TryGet"/> return false.
/// </remarks>
public static unsafe class LuaMarshal<T>
{
    /// <summary>
    /// Must stay the first field. Static initializers run in textual order, and the two below read
    /// Kind; placed earlier, they would see its zero value, Double, and stay null.
    /// </summary>
    internal static readonly MarshalKind Kind = MarshalKinds.Of(typeof(T));
    /// <summary>
    /// Set only for value tuples, so the uses of Tuple behind a Kind check may assume it is not
    /// null.
    /// </summary>
    private static readonly ITuplePusher? Tuple = Kind == MarshalKind.Tuple ? TuplePushers.For(typeof(T)) : null;
    private static readonly EnumMembers? Members = Kind == MarshalKind.Enum ? EnumMembers.For(typeof(T)) : null;

    /// <summary>Whether a value of this type can cross at all (checked once, when a binding is declared).</summary>
    internal static bool Supported => Kind != MarshalKind.Unsupported;

    /// <summary>
    /// Reads an integer and checks it against the target type's range, both ends included. For a
    /// byte (0 to 255), 7 and 7.0 pass, while 7.5 fails in lua_tointegerx and 256 fails the range
    /// test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Integer(nint L, int idx, long min, long max, out long value)
    {
        int isnum;
        // lua_tointegerx also converts numeric strings, so the type is tested first to keep a
        // string such as "10" from passing as a number.
        if (lua_type(L, idx) != LUA_TNUMBER)
        {
            value = 0;
            return false;
        }
        value = lua_tointegerx(L, idx, &isnum);
        return isnum != 0 && value >= min && value <= max;
    }

    /// <summary>
    /// Reinterprets the bits without boxing. It is correct only when TIn and TOut are the same type
    /// at run time, which the Kind case around each call ensures.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TOut As<TIn, TOut>(TIn v) => Unsafe.As<TIn, TOut>(ref v);

    /// <summary>Converts the Lua value at <paramref name="idx"/>; false (and default) when it does not fit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryGet(LuaEnvironment env, nint L, int idx, out T value)
    {
        long l;
        switch (Kind)
        {
            case MarshalKind.Double:
            case MarshalKind.Single:
                if (lua_type(L, idx) != LUA_TNUMBER)
                {
                    value = default!;
                    return false;
                }
                // The type test above has already proved this a number, so the conversion flag is
                // not asked for.
                double d = lua_tonumberx(L, idx, null);
                // Narrowing to float can lose precision, and a number beyond its range, such as
                // 1e300, arrives as infinity with true returned.
                value = Kind == MarshalKind.Double ? As<double, T>(d) : As<float, T>((float)d);
                return true;
            case MarshalKind.Int32:
                bool ok32 = Integer(L, idx, int.MinValue, int.MaxValue, out l);
                value = As<int, T>((int)l);
                return ok32;
            case MarshalKind.Int64:
                bool ok64 = Integer(L, idx, long.MinValue, long.MaxValue, out l);
                value = As<long, T>(l);
                return ok64;
            case MarshalKind.UInt32:
                bool oku = Integer(L, idx, 0, uint.MaxValue, out l);
                value = As<uint, T>((uint)l);
                return oku;
            case MarshalKind.UInt64:
                // Lua integers are signed 64-bit, so the accepted range ends at long.MaxValue
                // rather than ulong.MaxValue; negative numbers are refused instead of wrapping
                // round.
                bool okul = Integer(L, idx, 0, long.MaxValue, out l);
                value = As<ulong, T>((ulong)l);
                return okul;
            case MarshalKind.Int16:
                bool oks = Integer(L, idx, short.MinValue, short.MaxValue, out l);
                value = As<short, T>((short)l);
                return oks;
            case MarshalKind.UInt16:
                bool okus = Integer(L, idx, 0, ushort.MaxValue, out l);
                value = As<ushort, T>((ushort)l);
                return okus;
            case MarshalKind.Byte:
                bool okb = Integer(L, idx, 0, byte.MaxValue, out l);
                value = As<byte, T>((byte)l);
                return okb;
            case MarshalKind.SByte:
                bool oksb = Integer(L, idx, sbyte.MinValue, sbyte.MaxValue, out l);
                value = As<sbyte, T>((sbyte)l);
                return oksb;
            case MarshalKind.Boolean:
                if (lua_type(L, idx) != LUA_TBOOLEAN)
                {
                    value = default!;
                    return false;
                }
                value = As<bool, T>(lua_toboolean(L, idx) != 0);
                return true;
            case MarshalKind.Enum:
                return TryGetEnum(L, idx, out value);
            case MarshalKind.Value:
                // Bound structs are read by the environment, since their layout in Lua memory is
                // its concern.
                return env.TryGetValue(L, idx, out value);
            default:
                // Strings, byte arrays, handles, delegates and objects go on from here, as do
                // Tuple and Unsupported, which are refused there.
                return TryGetReference(env, L, idx, out value);
        }
    }

    private static bool TryGetEnum(nint L, int idx, out T value)
    {
        value = default!;
        // Only the enum's own values (or, for a flags enum, combinations of its bits): a number that is none of
        // them would otherwise be cut down to the enum's size and arrive as some other member.
        if (!Integer(L, idx, long.MinValue, long.MaxValue, out long l) || !Members!.Contains(l))
            return false;
        // T's underlying type is not known here, so an integer of the same size is written over
        // it. Signedness does not matter, as only the bits count: 40000 cast to short is -25536,
        // which a ushort enum reads as 40000 again.
        switch (Unsafe.SizeOf<T>())
        {
            case 1: byte b = (byte)l; value = Unsafe.As<byte, T>(ref b); break;
            case 2: short s = (short)l; value = Unsafe.As<short, T>(ref s); break;
            case 4: int i = (int)l; value = Unsafe.As<int, T>(ref i); break;
            default: value = Unsafe.As<long, T>(ref l); break;
        }
        return true;
    }

    /// <summary>
    /// The inverse of the size switch in TryGetEnum: it reads exactly as many bytes as the enum
    /// has, since a wider read would run past the value.
    /// </summary>
    private static long EnumToInt64(T v) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref v),
        2 => Unsafe.As<T, short>(ref v),
        4 => Unsafe.As<T, int>(ref v),
        _ => Unsafe.As<T, long>(ref v),
    };

    /// <summary>
    /// Builds the object in o according to Kind, then lets one type test at the end decide. A case
    /// can therefore report a misfit by leaving o null.
    /// </summary>
    private static bool TryGetReference(LuaEnvironment env, nint L, int idx, out T value)
    {
        int type = lua_type(L, idx);
        value = default!;
        // An absent argument (LUA_TNONE) counts as nil. Both give null and succeed, except for the
        // two kinds that cannot be read at all.
        if (type == LUA_TNIL || type == LUA_TNONE)
            return Kind != MarshalKind.Tuple && Kind != MarshalKind.Unsupported;
        object? o;
        switch (Kind)
        {
            case MarshalKind.String:
                // Numbers are not turned into strings: a script that passes 5 for a string
                // parameter gets a mismatch.
                if (type != LUA_TSTRING)
                    return false;
                o = ToManagedString(L, idx);
                break;
            case MarshalKind.Bytes:
                if (type != LUA_TSTRING)
                    return false;
                // Copies the bytes, so the array stays valid after Lua frees or moves on from the
                // string.
                o = StringSpan(L, idx).ToArray();
                break;
            case MarshalKind.Function:
                if (type != LUA_TFUNCTION)
                    return false;
                // Each read creates a new handle with its own registry reference, held until the
                // handle is disposed or finalized.
                o = new LuaFunction(env, L, idx);
                break;
            case MarshalKind.Table:
                if (type != LUA_TTABLE)
                    return false;
                o = new LuaTable(env, L, idx);
                break;
            case MarshalKind.Object:
                o = env.ToObject(L, idx);
                break;
            case MarshalKind.Delegate:
                if (type == LUA_TFUNCTION)
                {
                    // Null for a type that cannot wrap a function: the caller names the parameter in its error.
                    o = LuaDelegates.CanAdapt(typeof(T)) ? LuaDelegates.Create<T>(new LuaFunction(env, L, idx)) : null;
                    break;
                }
                // Not a Lua function, so the only other fit is a .NET delegate that the script
                // holds as a host object.
                o = env.ToHostObject(L, idx);
                break;
            case MarshalKind.HostObject:
                o = env.ToHostObject(L, idx);
                // A host array is preferred and passes by reference. Only when there is none, and
                // T is an array type, is a script table converted into an array.
                if (o is null && type == LUA_TTABLE && typeof(T).IsArray)
                    o = LuaArrays.FromTable(env, L, idx, typeof(T));
                break;
            default:
                return false;
        }
        // Rejects both null and a host object of another class, so a wrong argument becomes a
        // false result and not a cast exception.
        if (o is T t)
        {
            value = t;
            return true;
        }
        return false;
    }

    /// <summary>Pushes one Lua value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(LuaEnvironment env, nint L, T value)
    {
        // Each case must leave exactly one slot on the stack, because LuaFunction passes fixed
        // argument counts to lua_pcall.
        switch (Kind)
        {
            case MarshalKind.Double: lua_pushnumber(L, Unsafe.As<T, double>(ref value)); return;
            case MarshalKind.Single: lua_pushnumber(L, Unsafe.As<T, float>(ref value)); return;
            case MarshalKind.Int32: lua_pushinteger(L, Unsafe.As<T, int>(ref value)); return;
            case MarshalKind.Int64: lua_pushinteger(L, Unsafe.As<T, long>(ref value)); return;
            case MarshalKind.UInt32: lua_pushinteger(L, Unsafe.As<T, uint>(ref value)); return;
            case MarshalKind.UInt64:
                ulong ul = Unsafe.As<T, ulong>(ref value);
                // A Lua integer ends at 9223372036854775807. Anything larger is pushed as a float,
                // which keeps its size but may round it: 9223372036854775809 becomes
                // 9223372036854775808.
                if (ul <= long.MaxValue)
                    lua_pushinteger(L, (long)ul);
                else
                    lua_pushnumber(L, ul);
                return;
            case MarshalKind.Int16: lua_pushinteger(L, Unsafe.As<T, short>(ref value)); return;
            case MarshalKind.UInt16: lua_pushinteger(L, Unsafe.As<T, ushort>(ref value)); return;
            case MarshalKind.Byte: lua_pushinteger(L, Unsafe.As<T, byte>(ref value)); return;
            case MarshalKind.SByte: lua_pushinteger(L, Unsafe.As<T, sbyte>(ref value)); return;
            case MarshalKind.Boolean: lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0); return;
            case MarshalKind.Enum: lua_pushinteger(L, EnumToInt64(value)); return;
            case MarshalKind.Value: env.PushValue(L, value); return;
            // Only one slot may be filled here; PushResult is the way to send every element.
            case MarshalKind.Tuple: Tuple!.PushFirst(env, L, value!); return;
            default: PushReference(env, L, value); return;
        }
    }

    /// <summary>
    /// Null becomes nil before the switch, so the cases below can use the value freely. Their
    /// unchecked casts rely on Kind having been derived from T itself.
    /// </summary>
    private static void PushReference(LuaEnvironment env, nint L, T value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        switch (Kind)
        {
            case MarshalKind.String: PushString(L, Unsafe.As<string>(value)); return;
            case MarshalKind.Bytes: PushBytes(L, Unsafe.As<byte[]>(value)); return;
            case MarshalKind.Function:
            // Looks the reference up in L's registry, so the handle must belong to this
            // environment: the same number means something else in another one.
            case MarshalKind.Table: Unsafe.As<LuaRef>(value).Push(L); return;
            case MarshalKind.Object: env.PushObject(L, value); return;
            // Delegates come here too and reach the script as host objects, not as Lua functions.
            default: env.PushHostObject(L, value); return;
        }
    }

    /// <summary>Pushes a member's result: one value, or each element of a value tuple (a method's <c>out</c> results).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushResult(LuaEnvironment env, nint L, T value)
    {
        // The returned count tells the caller how many slots were filled: the tuple's own count
        // here, otherwise 1.
        if (Kind == MarshalKind.Tuple)
            return Tuple!.PushAll(env, L, value!);
        Push(env, L, value);
        return 1;
    }
}

/// <summary>How values of a type cross, found from the type alone: it can be asked of any type without composing a generic one.</summary>
internal static class MarshalKinds
{
    /// <summary>
    /// The order of the tests matters: the first match wins, so exact types and narrow groups come
    /// before the wide ones. An enum or a tuple is also a value type, and byte[] would otherwise
    /// end as HostObject.
    /// </summary>
    public static MarshalKind Of(Type t)
    {
        if (t == typeof(double)) return MarshalKind.Double;
        if (t == typeof(float)) return MarshalKind.Single;
        if (t == typeof(int)) return MarshalKind.Int32;
        if (t == typeof(long)) return MarshalKind.Int64;
        if (t == typeof(uint)) return MarshalKind.UInt32;
        if (t == typeof(ulong)) return MarshalKind.UInt64;
        if (t == typeof(short)) return MarshalKind.Int16;
        if (t == typeof(ushort)) return MarshalKind.UInt16;
        if (t == typeof(byte)) return MarshalKind.Byte;
        if (t == typeof(sbyte)) return MarshalKind.SByte;
        if (t == typeof(bool)) return MarshalKind.Boolean;
        if (t == typeof(string)) return MarshalKind.String;
        if (t == typeof(byte[])) return MarshalKind.Bytes;
        if (t.IsEnum) return MarshalKind.Enum;
        if (t == typeof(LuaFunction)) return MarshalKind.Function;
        if (t == typeof(LuaTable)) return MarshalKind.Table;
        // Matches object itself only; other classes go on to the tests below.
        if (t == typeof(object)) return MarshalKind.Object;
        if (typeof(Delegate).IsAssignableFrom(t)) return MarshalKind.Delegate;
        // The name stops at the backtick, so tuples of every generic arity match, from
        // ValueTuple`1 to ValueTuple`8.
        if (t.IsValueType && t.IsGenericType && t.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal))
            return MarshalKind.Tuple;
        // The primitives with a kind of their own have returned by now, so char, nint and nuint
        // end as Unsupported, while structs such as Guid or decimal become Value.
        if (t.IsValueType) return t.IsPrimitive || t.IsPointer ? MarshalKind.Unsupported : MarshalKind.Value;
        return MarshalKind.HostObject;
    }
}
