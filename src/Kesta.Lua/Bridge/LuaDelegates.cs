using System.Numerics;
using System.Reflection;

namespace Kesta.Lua;

/// <summary>
/// Turns Lua functions into host delegates. Typed adapters exist for the common callback shapes; any other
/// delegate whose parameters (up to four) and result are all reference types is adapted generically; any other
/// type is refused.
/// </summary>
/// <remarks>
/// A host that has its own callback types with value-type parameters declares one adapter per type with
/// <see cref="Register{T}"/>, e.g. <c>LuaDelegates.Register&lt;ACTION_GAMEOBJECT&gt;(f =&gt; go =&gt; f.Call(go));</c>.
/// </remarks>
public static class LuaDelegates
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, Func<LuaFunction, Delegate>?> Factories = new();

    static LuaDelegates()
    {
        Register<Action>(f => f.Call);
        Register<Action<bool>>(f => f.Call);
        Register<Action<float>>(f => f.Call);
        Register<Action<double>>(f => f.Call);
        Register<Action<int>>(f => f.Call);
        Register<Action<string>>(f => f.Call);
        Register<Action<Vector3>>(f => f.Call);
        Register<Action<string, float>>(f => f.Call);
        Register<Func<double, double, double>>(f => f.Invoke<double, double, double>);
    }

    /// <summary>Declares the adapter for delegate type <typeparamref name="T"/>; the adapter should only forward to the function.</summary>
    public static void Register<T>(Func<LuaFunction, T> adapter) where T : Delegate
    {
        lock (Gate)
            Factories[typeof(T)] = f => adapter(f);
    }

    /// <summary>A delegate of type <typeparamref name="T"/> that calls <paramref name="fn"/>, or null if the type cannot be adapted.</summary>
    public static T? Create<T>(LuaFunction fn) => (T?)(object?)Factory(typeof(T))?.Invoke(fn);

    public static bool CanAdapt(Type delegateType) => Factory(delegateType) != null;

    private static Func<LuaFunction, Delegate>? Factory(Type t)
    {
        lock (Gate)
        {
            if (!Factories.TryGetValue(t, out var f))
            {
                f = GenericFactory(t);
                Factories[t] = f;
            }
            return f;
        }
    }

    /// <summary>The script error text for a delegate type that cannot be made from a Lua function.</summary>
    public static string RefusalText(Type delegateType, string? parameter)
    {
        string where = parameter is null ? "" : $" for parameter '{parameter}'";
        ParameterInfo? bad = BadParameter(delegateType);
        string why = bad is null ? "its result is not a host object" : $"its parameter '{bad.Name}' is a {bad.ParameterType.Name}";
        return $"cannot make a {delegateType.Name} from a Lua function{where}: {why}";
    }

    private static ParameterInfo? BadParameter(Type t)
    {
        MethodInfo? invoke = t.GetMethod("Invoke");
        return invoke?.GetParameters().FirstOrDefault(p => p.ParameterType.IsValueType || p.ParameterType.IsByRef);
    }

    // Reference-type parameters bind to object parameters of GenericCallback's methods by delegate variance,
    // so one instance method per arity serves every such delegate type.
    private static Func<LuaFunction, Delegate>? GenericFactory(Type t)
    {
        if (!typeof(Delegate).IsAssignableFrom(t) || t.IsAbstract)
            return null;
        MethodInfo? invoke = t.GetMethod("Invoke");
        if (invoke is null)
            return null;
        ParameterInfo[] ps = invoke.GetParameters();
        if (ps.Length > 4 || BadParameter(t) != null)
            return null;
        Type ret = invoke.ReturnType;
        MethodInfo target;
        if (ret == typeof(void))
        {
            target = typeof(GenericCallback).GetMethod("Action" + ps.Length)!;
        }
        else
        {
            if (ret.IsValueType)
                return null;
            target = typeof(GenericCallback).GetMethod("Func" + ps.Length)!.MakeGenericMethod(ret);
        }
        return f => Delegate.CreateDelegate(t, new GenericCallback(f), target);
    }
}
