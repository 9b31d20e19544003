using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>
/// A sprite in the scene: a quad in its object's X-Y plane, sized by the sprite's pixels per unit and placed by its
/// pivot, tinted, optionally mirrored. Sprites, particles and trails draw after the opaque meshes, by sorting order
/// (higher later), then farthest first.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Persistent] private Sprite? sprite;
    [Persistent] private Color color = Color.White;
    [Persistent] private bool flipX;
    [Persistent] private bool flipY;
    [Persistent] private int sortingOrder;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Color Color { get => color; set => color = value; }

    public bool FlipX { get => flipX; set => flipX = value; }

    public bool FlipY { get => flipY; set => flipY = value; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>The quad's corners in local space (bottom-left, top-left, top-right, bottom-right) before flipping.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (sprite is null) return default;
            var size = sprite.Rect.Size / sprite.PixelsPerUnit;
            return new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }
}
