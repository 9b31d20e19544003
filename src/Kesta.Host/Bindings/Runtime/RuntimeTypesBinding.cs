using System.Collections;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Runtime;

/// <summary>
/// The language runtime's types: every array (<c>a.Length</c>, <c>a[i]</c> 0-based, <c>a:GetValue(i)</c>), lists of
/// integers (<c>local l = CS.IntList() l:Add(3)</c>), and enumerators (a routine's steps: <c>e:MoveNext()</c>,
/// <c>e.Current</c>), which scripts usually hand to a task instead.
/// </summary>
public static class RuntimeTypesBinding
{
    private static object? ElementValue(Array a, object? value)
    {
        var element = a.GetType().GetElementType();
        if (value is null || element is null || element.IsInstanceOfType(value) || value is not IConvertible) return value;
        try { return Convert.ChangeType(value, element, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { return value; }
    }

    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Array>("Array", c =>
        {
            c.Property(nameof(Array.Length), a => a.Length);
            c.Method(nameof(Array.GetValue), (Array a, int index) => a.GetValue(index));
            // A Lua number comes as a long or a double: it is made the array's element type before comparing.
            c.Method("IndexOf", (Array a, object? value) => Array.IndexOf(a, ElementValue(a, value)));
        });
        bindings.Class<List<int>>("IntList", c =>
        {
            c.Constructor(() => new List<int>());
            c.Constructor((int[] values) => new List<int>(values));
            c.Property(nameof(List<int>.Count), l => l.Count);
            c.Method(nameof(List<int>.Add), (List<int> l, int v) => l.Add(v));
            c.Method(nameof(List<int>.Insert), (List<int> l, int index, int v) => l.Insert(index, v));
            c.Method(nameof(List<int>.Remove), (List<int> l, int v) => l.Remove(v));
            c.Method(nameof(List<int>.RemoveAt), (List<int> l, int index) => l.RemoveAt(index));
            c.Method(nameof(List<int>.Contains), (List<int> l, int v) => l.Contains(v));
            c.Method(nameof(List<int>.IndexOf), (List<int> l, int v) => l.IndexOf(v));
            c.Method(nameof(List<int>.Clear), (List<int> l) => l.Clear());
            c.Method(nameof(List<int>.Sort), (List<int> l) => l.Sort());
            c.Method(nameof(List<int>.ToArray), (List<int> l) => l.ToArray());
            // Index assignment goes through these as whole numbers (l[i] = v hands the list a Lua number).
            c.Method("Get", (List<int> l, int index) => l[index]);
            c.Method("Set", (List<int> l, int index, int v) => l[index] = v);
        });
        bindings.Class<IEnumerator>("Enumerator", c =>
        {
            c.Method(nameof(IEnumerator.MoveNext), (IEnumerator e) => e.MoveNext());
            c.Property(nameof(IEnumerator.Current), e => e.Current);
        });
    }
}
