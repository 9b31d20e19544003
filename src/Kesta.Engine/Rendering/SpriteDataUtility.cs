using System.Numerics;

namespace Kesta.Engine.Rendering;

/// <summary>
/// What the user interface needs to know of a sprite's place in its texture: its texture coordinates (outer, and
/// inner inside its border), its padding and the smallest size it can be drawn at. Sprites here have no border or
/// padding of their own, so inner equals outer and the padding and minimum size are zero.
/// </summary>
public static class SpriteDataUtility
{
    /// <summary>The sprite's rectangle in texture coordinates: (left, bottom, right, top), 0 to 1.</summary>
    public static Vector4 GetOuterUV(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var uv = sprite.UvRect;
        return new Vector4(uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height);
    }

    /// <summary>The rectangle inside the sprite's border; the whole sprite, since sprites here have none.</summary>
    public static Vector4 GetInnerUV(Sprite sprite) => GetOuterUV(sprite);

    /// <summary>Transparent pixels trimmed from each side (left, bottom, right, top): none.</summary>
    public static Vector4 GetPadding(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Vector4.Zero;
    }

    /// <summary>The smallest size at which the sprite's border still fits: zero without a border.</summary>
    public static Vector2 GetMinSize(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Vector2.Zero;
    }
}
