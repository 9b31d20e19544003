using System.Reflection;
using System.Runtime.CompilerServices;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua.Binding;

/// <summary>
/// One typed overload of a bound method or constructor. Its arguments are checked and converted before the host
/// member runs; when they do not fit, the next overload is tried.
/// </summary>
public abstract class LuaOverload : LuaCallable
{
    internal const int NoMatch = int.MinValue;

    private readonly Type[] parameterTypes;
    private object?[]? defaults;
    private Func<LuaEnvironment, nint, int, int, object?>? collectParams;
    private string[] outNames = [];

    protected LuaOverload(Delegate fn, Type[] parameterTypes, Type? result)
    {
        this.parameterTypes = parameterTypes;
        Result = result;
        Arity = parameterTypes.Length;
        MinArgs = Arity;
        MaxArgs = Arity;
        // Lambda parameter names, read once here, name the parameters in errors and descriptions.
        ParameterInfo[] ps = fn.Method.GetParameters();
        int skip = ps.Length - Arity; // closed-over static lambdas may carry a leading closure parameter
        ParameterNames = ps.Skip(Math.Max(0, skip)).Select(p => p.Name ?? "arg").ToArray();
        foreach (Type t in parameterTypes)
            EnsureSupported(t);
        if (result != null)
            EnsureSupported(result);
    }

    private static void EnsureSupported(Type t)
    {
        if (MarshalKinds.Of(t) == MarshalKind.Unsupported)
            throw new NotSupportedException($"values of type {t} cannot cross into Lua");
    }

    internal int Arity { get; }

    internal int MinArgs { get; private set; }

    internal int MaxArgs { get; private set; }

    internal Type? Result { get; }

    internal string[] ParameterNames { get; }

    internal IReadOnlyList<Type> ParameterTypes => parameterTypes;

    internal bool IsParams => collectParams != null;

    internal bool HasOptional => MinArgs < Arity || IsParams;

    internal IReadOnlyList<string> OutNames => outNames;

    /// <summary>True for instance methods: the first parameter is the object and is not described.</summary>
    internal bool HasSelf { get; set; }

    /// <summary>Defaults for the last <paramref name="values"/>.Length parameters, used when a script leaves them out.</summary>
    public LuaOverload Defaults(params object?[] values)
    {
        if (values.Length > Arity)
            throw new ArgumentException("more defaults than parameters", nameof(values));
        var all = new object?[Arity];
        for (int i = 0; i < values.Length; i++)
        {
            int p = Arity - values.Length + i;
            Type t = parameterTypes[p];
            if (values[i] is null ? t.IsValueType && Nullable.GetUnderlyingType(t) is null : !t.IsInstanceOfType(values[i]))
                throw new ArgumentException($"default for parameter '{ParameterNames[p]}' is not a {t.Name}", nameof(values));
            all[p] = values[i];
        }
        defaults = all;
        MinArgs = Math.Min(MinArgs, Arity - values.Length);
        return this;
    }

    /// <summary>
    /// The last parameter (an array of <typeparamref name="TElement"/>) takes every remaining argument, like C#
    /// <c>params</c>. The element type is named, not found by reflection, so that its code exists in a precompiled build.
    /// </summary>
    public LuaOverload Params<TElement>()
    {
        Type last = Arity > 0 ? parameterTypes[^1] : typeof(void);
        if (!last.IsArray)
            throw new InvalidOperationException("the last parameter of a params overload must be an array");
        if (last != typeof(TElement[]))
            throw new InvalidOperationException($"the last parameter is a {last.Name}, not a {typeof(TElement).Name}[]");
        collectParams = Collect<TElement>;
        MinArgs = Math.Min(MinArgs, Arity - 1);
        MaxArgs = int.MaxValue;
        return this;
    }

    /// <summary>Names the extra results (for descriptions): the method's <c>out</c> parameters, returned after its result.</summary>
    public LuaOverload Out(params string[] names)
    {
        outNames = names;
        return this;
    }

    internal void IgnoreExtraArguments() => MaxArgs = int.MaxValue;

    internal abstract int TryInvoke(LuaEnvironment e, nint L, int argc);

    /// <summary>The group this overload belongs to, for its error text.</summary>
    internal LuaMethodGroup? Group { get; set; }

    /// <summary>Called directly (one virtual call less) when it is the only overload of its group.</summary>
    public override int Invoke(LuaEnvironment env, nint L)
    {
        int n = TryInvoke(env, L, env.Argc);
        if (n != NoMatch)
            return n;
        throw Group!.NoOverload();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool Arg<TArg>(LuaEnvironment e, nint L, int idx, int argc, out TArg value)
    {
        if (idx > argc || (collectParams != null && idx == Arity))
            return Missing(e, L, idx, argc, out value);
        if (LuaMarshal<TArg>.TryGet(e, L, idx, out value))
            return true;
        if (LuaMarshal<TArg>.Kind == MarshalKind.Delegate && lua_type(L, idx) == LUA_TFUNCTION)
            throw new ScriptErrorException(LuaDelegates.RefusalText(typeof(TArg), ParameterNames[idx - 1]));
        return false;
    }

    private bool Missing<TArg>(LuaEnvironment e, nint L, int idx, int argc, out TArg value)
    {
        if (collectParams != null && idx == Arity)
        {
            object? array = collectParams(e, L, idx, argc);
            value = array is TArg a ? a : default!;
            return array != null;
        }
        if (defaults != null && idx - 1 >= MinArgs)
        {
            value = (TArg)defaults[idx - 1]!;
            return true;
        }
        value = default!;
        return false;
    }

    private static object? Collect<TElement>(LuaEnvironment e, nint L, int first, int argc)
    {
        var items = new TElement[Math.Max(0, argc - first + 1)];
        for (int i = 0; i < items.Length; i++)
        {
            if (!LuaMarshal<TElement>.TryGet(e, L, first + i, out items[i]))
                return null;
        }
        return items;
    }
}
