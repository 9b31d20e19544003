/*
 * Gives each type a number on first request, under one lock, and caches it per type in TypeId<T>.
 */
using System.Runtime.CompilerServices;

namespace Kesta.Lua;

/// <summary>Process-wide small integer ids of bound types, used to index per-environment metatables.</summary>
internal static class LuaTypeIds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, int> Ids = new();
    /// <summary>
    /// An id is an index into this list. The void entry takes slot 0, so real ids start at 1.
    /// </summary>
    private static readonly List<Type> Types = [typeof(void)];

    public static int Get(Type t)
    {
        lock (Gate)
        {
            if (!Ids.TryGetValue(t, out int id))
            {
                id = Types.Count;
                Types.Add(t);
                Ids[t] = id;
            }
            return id;
        }
    }

    /// <summary>
    /// Includes the void entry, so it is one more than the highest id given out.
    /// </summary>
    public static int Count
    {
        get
        {
            lock (Gate)
                return Types.Count;
        }
    }
}

internal static class TypeId<T>
{
    /// <summary>
    /// Runs once per T, so later uses read a field and skip the lock.
    /// </summary>
    public static readonly int Value = LuaTypeIds.Get(typeof(T));
    public static readonly bool HasReferences = RuntimeHelpers.IsReferenceOrContainsReferences<T>();
}
