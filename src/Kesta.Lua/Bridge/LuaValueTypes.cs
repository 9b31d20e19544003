/*
 * Keeps, for each registered struct, a delegate that pushes a boxed value and, where possible, one
 * that reads it back from raw memory by type id.
 */
using System.Runtime.CompilerServices;

namespace Kesta.Lua;

/// <summary>Process-wide helpers to push and read bound value types when only their runtime type is known.</summary>
internal static unsafe class LuaValueTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, Action<LuaEnvironment, nint, object>> Pushers = new();
    private static Func<nint, object>?[] readers = new Func<nint, object>?[64];

    /// <summary>Registers the value type <typeparamref name="T"/>.</summary>
    public static void Register<T>()
    {
        lock (Gate)
        {
            Pushers[typeof(T)] = static (env, L, o) => env.PushValue(L, (T)o);
            int id = TypeId<T>.Value;
            // Grows to fit the id and at least doubles: id 64 with 64 slots gives 128, id 200
            // gives 201.
            if (id >= readers.Length)
                Array.Resize(ref readers, Math.Max(id + 1, readers.Length * 2));
            // Raw bytes can stand for a struct only if it holds no object references, which the
            // garbage collector must be able to track; other types get no reader.
            if (!TypeId<T>.HasReferences)
                readers[id] = static p => Unsafe.ReadUnaligned<T>((void*)p)!;
        }
    }

    public static bool TryGetPusher(Type t, out Action<LuaEnvironment, nint, object> pusher)
    {
        lock (Gate)
            return Pushers.TryGetValue(t, out pusher!);
    }

    /// <summary>
    /// Returns null for an id that has no reader.
    /// </summary>
    public static object? Read(int typeId, void* data)
    {
        Func<nint, object>? r = typeId < readers.Length ? readers[typeId] : null;
        return r?.Invoke((nint)data);
    }
}
