/*
 * Stores layer n as bit n of an int, so masks convert implicitly to and from plain integers.
 */
namespace Kesta.Engine;

/// <summary>A set of the 32 scene-object layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask All => new(-1);
    public static LayerMask None => new(0);

    /// <summary>
    /// The range test must come first: C# keeps only five bits of the shift count, so 32 would test
    /// layer 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayers(params ReadOnlySpan<int> layers)
    {
        int v = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is a number from 0 to 31.");
            // Layers 0 and 3 give 1 | 8 = 9; a repeated layer changes nothing.
            v |= 1 << layer;
        }
        return new(v);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}
