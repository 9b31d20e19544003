/*
 * Copies a Lua sequence into a new typed array, converting each element through ConvertElement.
 */
using System.Globalization;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>Lua sequences given where the host expects an array.</summary>
internal static class LuaArrays
{
    /// <summary>
    /// Returns null for the whole table as soon as one element does not fit, so no partly filled
    /// array gets out.
    /// </summary>
    public static Array? FromTable(LuaEnvironment env, nint L, int idx, Type arrayType)
    {
        Type element = arrayType.GetElementType()!;
        int n = (int)lua_rawlen(L, idx);
        var result = Array.CreateInstance(element, n);
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, idx, i + 1);
            object? v = env.ToObject(L, -1);
            lua_pop(L, 1);
            try
            {
                // Storing null in an array of value types leaves the element at its default, such
                // as 0.
                result.SetValue(ConvertElement(v, element), i);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                return null;
            }
        }
        return result;
    }

    public static object? ConvertElement(object? v, Type element)
    {
        if (v is null || element.IsInstanceOfType(v))
            return v;
        // Fractions round to the nearest integer, ties to even (2.5 to 2); 300 for a byte
        // overflows, which FromTable catches.
        if (element.IsPrimitive && v is IConvertible)
            return Convert.ChangeType(v, element, CultureInfo.InvariantCulture);
        // With flags 1 and 2 defined, 3 is accepted and 4 is refused.
        if (element.IsEnum && v is long l && EnumMembers.For(element).Contains(l))
            return Enum.ToObject(element, l);
        throw new InvalidCastException($"cannot store a {v.GetType().Name} in a {element.Name} array");
    }
}
