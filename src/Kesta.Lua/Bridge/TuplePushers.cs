/*
 * Turns a boxed value tuple of two to four elements into that many Lua values, pushed in element
 * order. TuplePushers.For picks the implementation for a tuple type: a closed generic TuplePusher
 * that unboxes to the exact type and goes through LuaMarshal, or BoxedTuplePusher, which reads
 * elements through ITuple. The pushers hold no state, so the environment, Lua state and tuple come
 * in with each call.
 */
using System.Runtime.CompilerServices;

namespace Kesta.Lua;

/// <summary>Pushes the elements of a value tuple as separate Lua results.</summary>
internal interface ITuplePusher
{
    /// <summary>
    /// Returns how many values were pushed. Item1 goes first and so lies deepest, which is the
    /// order Lua reads results in.
    /// </summary>
    int PushAll(LuaEnvironment env, nint L, object tuple);

    /// <summary>
    /// Pushes Item1 alone and leaves the other elements out, so the stack grows by one value
    /// instead of the tuple's length.
    /// </summary>
    void PushFirst(LuaEnvironment env, nint L, object tuple);
}

internal static class TuplePushers
{
    // Built once per tuple type at start-up; the pushers themselves are typed.
    public static ITuplePusher For(Type tuple)
    {
        Type[] args = tuple.GetGenericArguments();
        // The count decides the open type: (int, string) has two arguments and becomes
        // TuplePusher<int, string>. One argument, or five, throws, and this happens before the
        // dynamic-code check, so the limit of four also holds for the boxed pusher.
        Type open = args.Length switch
        {
            2 => typeof(TuplePusher<,>),
            3 => typeof(TuplePusher<,,>),
            4 => typeof(TuplePusher<,,,>),
            _ => throw new NotSupportedException($"results of {tuple} are not supported: up to four values"),
        };
        // A precompiled build has no code for a pusher type composed here; it pushes the boxed elements instead.
        if (!RuntimeFeature.IsDynamicCodeSupported)
            return new BoxedTuplePusher();
        return (ITuplePusher)Activator.CreateInstance(open.MakeGenericType(args))!;
    }
}

/// <summary>Pushes each element by its runtime type, as values of type <see cref="object"/> cross.</summary>
internal sealed class BoxedTuplePusher : ITuplePusher
{
    public int PushAll(LuaEnvironment env, nint L, object tuple)
    {
        var t = (ITuple)tuple;
        for (int i = 0; i < t.Length; i++)
            env.PushObject(L, t[i]);
        return t.Length;
    }

    public void PushFirst(LuaEnvironment env, nint L, object tuple) => env.PushObject(L, ((ITuple)tuple)[0]);
}

internal sealed class TuplePusher<T1, T2> : ITuplePusher
{
    public int PushAll(LuaEnvironment env, nint L, object tuple)
    {
        // The unboxing cast needs the exact tuple type given to For; a tuple with other element
        // types throws InvalidCastException.
        var t = (ValueTuple<T1, T2>)tuple;
        LuaMarshal<T1>.Push(env, L, t.Item1);
        LuaMarshal<T2>.Push(env, L, t.Item2);
        return 2;
    }

    public void PushFirst(LuaEnvironment env, nint L, object tuple) => LuaMarshal<T1>.Push(env, L, ((ValueTuple<T1, T2>)tuple).Item1);
}

internal sealed class TuplePusher<T1, T2, T3> : ITuplePusher
{
    public int PushAll(LuaEnvironment env, nint L, object tuple)
    {
        var t = (ValueTuple<T1, T2, T3>)tuple;
        LuaMarshal<T1>.Push(env, L, t.Item1);
        LuaMarshal<T2>.Push(env, L, t.Item2);
        LuaMarshal<T3>.Push(env, L, t.Item3);
        return 3;
    }

    public void PushFirst(LuaEnvironment env, nint L, object tuple) => LuaMarshal<T1>.Push(env, L, ((ValueTuple<T1, T2, T3>)tuple).Item1);
}

internal sealed class TuplePusher<T1, T2, T3, T4> : ITuplePusher
{
    public int PushAll(LuaEnvironment env, nint L, object tuple)
    {
        var t = (ValueTuple<T1, T2, T3, T4>)tuple;
        LuaMarshal<T1>.Push(env, L, t.Item1);
        LuaMarshal<T2>.Push(env, L, t.Item2);
        LuaMarshal<T3>.Push(env, L, t.Item3);
        LuaMarshal<T4>.Push(env, L, t.Item4);
        return 4;
    }

    public void PushFirst(LuaEnvironment env, nint L, object tuple) => LuaMarshal<T1>.Push(env, L, ((ValueTuple<T1, T2, T3, T4>)tuple).Item1);
}
