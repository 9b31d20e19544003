/*
 * Describes the registry as plain records, which DescribeJson serialises and LuaDefinitions turns
 * into editor files. Describe sends each binding through DescribeClass, which walks the
 * declaration order and looks each entry up in the dictionary that its kind and static flag
 * select. Overloads become signatures through Signature, and TypeName supplies the type names.
 * Nothing here freezes the registry, so describing it does not stop later declarations.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kesta.Lua.Binding;

public sealed partial class LuaBindings
{
    /// <summary>Every bound class and member, in declaration order.</summary>
    public IReadOnlyList<LuaClassInfo> Describe() => classes.Select(DescribeClass).ToList();

    /// <summary>
    /// Starts at the direct base class and climbs, so unbound classes in between are skipped: for C
    /// : B : A with only A bound, C gets A's name.
    /// </summary>
    private string? BoundBase(Type t)
    {
        for (Type? b = t.BaseType; b != null; b = b.BaseType)
        {
            if (byType.TryGetValue(b, out LuaClassBinding? bound))
                return bound.Name;
        }
        return null;
    }

    /// <summary><see cref="Describe"/> as indented JSON.</summary>
    public string DescribeJson() => JsonSerializer.Serialize(Describe(), LuaJson.Default.IReadOnlyListLuaClassInfo);

    private LuaClassInfo DescribeClass(LuaClassBinding c)
    {
        var members = new List<LuaMemberInfo>();
        foreach (var (name, kind, isStatic) in c.Order)
        {
            switch (kind)
            {
                case LuaMemberKind.Constructor:
                    members.Add(Method(name, kind, true, c.Constructors!));
                    break;
                case LuaMemberKind.Operator:
                    members.Add(Method(name, kind, false, c.Metamethods[name]));
                    break;
                case LuaMemberKind.Method:
                    members.Add(Method(name, kind, isStatic, (isStatic ? c.StaticMethods : c.Methods)[name]));
                    break;
                default:
                    PropertyBinding p = (isStatic ? c.StaticProperties : c.Properties)[name];
                    members.Add(new LuaMemberInfo(name, p.Kind, isStatic, p.Getter != null, p.Setter != null, TypeName(p.Type), []));
                    break;
            }
        }
        // Enum values never pass through Note, so the order list lacks them; they are added here
        // as readable static integers.
        if (c.EnumValues != null)
        {
            foreach (string name in c.EnumValues.Keys)
                members.Add(new LuaMemberInfo(name, LuaMemberKind.EnumValue, true, true, false, "integer", []));
        }
        return new LuaClassInfo(c.Name, c.Type.FullName ?? c.Type.Name, c.Type.IsValueType && !c.Type.IsEnum, c.Type.IsEnum, members, BoundBase(c.Type));
    }

    private static LuaMemberInfo Method(string name, LuaMemberKind kind, bool isStatic, LuaMethodGroup g) =>
        new(name, kind, isStatic, true, false, null, g.Overloads.Select(Signature).ToList());

    private static LuaSignatureInfo Signature(LuaOverload o)
    {
        // A self argument sits at index 0 and counts in Arity and MinArgs, but is not listed as a
        // parameter. With self, Arity 4 and MinArgs 3, indexes 1 and 2 are required and 3 is
        // optional.
        int skip = o.HasSelf ? 1 : 0;
        var ps = new List<LuaParameterInfo>();
        for (int i = skip; i < o.Arity; i++)
        {
            bool isParams = o.IsParams && i == o.Arity - 1;
            ps.Add(new LuaParameterInfo(o.ParameterNames[i], TypeName(o.ParameterTypes[i]), i >= o.MinArgs && !isParams, isParams));
        }
        var results = new List<string>();
        if (o.Result is { } r)
        {
            // A tuple stands for several Lua results: (int, string) gives integer and string.
            if (r.IsValueType && r.IsGenericType && r.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal))
                results.AddRange(r.GetGenericArguments().Select(TypeName));
            else
                results.Add(TypeName(r));
        }
        return new LuaSignatureInfo(ps, results);
    }

    /// <summary>The Lua-side name of a host type.</summary>
    internal static string TypeName(Type t)
    {
        // Order matters: byte[] must be caught before the array case, and bool, float and double
        // before IsPrimitive, which is true for them too and would name them integer.
        if (t == typeof(string) || t == typeof(byte[])) return "string";
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(float) || t == typeof(double)) return "number";
        if (t.IsPrimitive || t.IsEnum) return "integer";
        if (t == typeof(object)) return "any";
        if (t == typeof(LuaTable)) return "table";
        if (t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t)) return "function";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        return DefaultName(t);
    }
}
