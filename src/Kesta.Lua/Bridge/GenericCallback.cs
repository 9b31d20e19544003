/*
 * Forwards delegate calls to one Lua function, passing arguments as objects. LuaDelegates finds
 * these methods by name, "Action" or "Func" plus the parameter count, so a rename or a missing
 * arity breaks adaptation.
 */
namespace Kesta.Lua;

/// <summary>The target of generically adapted delegates.</summary>
internal sealed class GenericCallback(LuaFunction fn)
{
    public void Action0() => fn.Call();

    public void Action1(object? a) => fn.Call(a);

    public void Action2(object? a, object? b) => fn.Call(a, b);

    public void Action3(object? a, object? b, object? c) => fn.Call(a, b, c);

    public void Action4(object? a, object? b, object? c, object? d) => fn.Call(a, b, c, d);

    /// <summary>
    /// LuaDelegates closes TR with the delegate's own return type, after refusing value types.
    /// </summary>
    public TR Func0<TR>() => fn.Invoke<TR>();

    public TR Func1<TR>(object? a) => fn.Invoke<object?, TR>(a);

    public TR Func2<TR>(object? a, object? b) => fn.Invoke<object?, object?, TR>(a, b);

    public TR Func3<TR>(object? a, object? b, object? c) => fn.Invoke<object?, object?, object?, TR>(a, b, c);

    public TR Func4<TR>(object? a, object? b, object? c, object? d) => fn.Invoke<object?, object?, object?, object?, TR>(a, b, c, d);
}
