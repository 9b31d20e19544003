using System.Runtime.CompilerServices;

namespace Kesta.Lua;

internal static class BoxedValues
{
    /// <summary>The value inside a box, by reference (T is a value type: the caller checked the box's type).</summary>
    public static ref T Ref<T>(object box) => ref Unsafe.As<RawBox<T>>(box).Value;

    // Same layout as a boxed T: the method-table pointer, then the value.
    private sealed class RawBox<T>
    {
        public T Value = default!;
    }
}
