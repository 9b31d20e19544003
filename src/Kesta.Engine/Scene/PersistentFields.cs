using System.Collections.Concurrent;
using System.Reflection;

namespace Kesta.Engine.Scene;

/// <summary>
/// The fields of a component (or of a persistent plain class) that files set and copies carry: public instance
/// fields unless marked <see cref="NotPersistentAttribute"/>, and non-public ones marked <see cref="PersistentAttribute"/>.
/// </summary>
internal static class PersistentFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] For(Type type) => cache.GetOrAdd(type, Compute);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in For(type))
            if (f.Name == name)
                return f;
        return null;
    }

    private static FieldInfo[] Compute(Type type)
    {
        var result = new List<FieldInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most derived first, so that a field hidden by a derived class of the same name is the derived one.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ScriptBehaviour) && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<'))
                    continue;
                bool persistent = f.IsPublic
                    ? f.GetCustomAttribute<NotPersistentAttribute>() is null
                    : f.GetCustomAttribute<PersistentAttribute>() is not null;
                if (persistent && seen.Add(f.Name))
                    result.Add(f);
            }
        }
        return [.. result];
    }

    public static bool IsPersistentClass(Type type) =>
        type.IsClass && !type.IsAbstract && type.GetCustomAttribute<PersistentAttribute>(inherit: false) is not null
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
