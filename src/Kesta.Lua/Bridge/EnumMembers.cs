using System.Collections.Concurrent;

namespace Kesta.Lua;

/// <summary>The values a script may pass for an enum type: its defined members, or any combination of a flags enum's bits.</summary>
internal sealed class EnumMembers
{
    private static readonly ConcurrentDictionary<Type, EnumMembers> ByType = new();
    private readonly HashSet<long> values = new();
    private readonly bool flags;
    private readonly long mask;

    private EnumMembers(Type type)
    {
        flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        foreach (object v in Enum.GetValuesAsUnderlyingType(type))
        {
            long l = v is ulong u ? unchecked((long)u) : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
            values.Add(l);
            mask |= l;
        }
    }

    public static EnumMembers For(Type type) => ByType.GetOrAdd(type, static t => new EnumMembers(t));

    public bool Contains(long value) => flags ? (value & ~mask) == 0 : values.Contains(value);
}
