using System.Numerics;
using Kesta.Engine.Rendering;

namespace Kesta.Engine.Animation;

/// <summary>
/// A textured rectangle placed in its bone's space. The four corners and texture coordinates are worked out once
/// at load, so posing only multiplies them by the bone's world matrix.
/// </summary>
public sealed class RegionAttachment
{
    private readonly Vector2[] corners = new Vector2[4];
    private readonly Vector2[] uvs = new Vector2[4];

    internal RegionAttachment(string name, Sprite? region, float x, float y, float rotation, float scaleX, float scaleY, float width, float height, Color color)
    {
        Name = name;
        Region = region;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Width = width;
        Height = height;
        Color = color;
        float hw = width * 0.5f * scaleX, hh = height * 0.5f * scaleY;
        float r = rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Bottom-left, top-left, top-right, bottom-right: the order the drawing code builds its two triangles from.
        ReadOnlySpan<Vector2> local = [new(-hw, -hh), new(-hw, hh), new(hw, hh), new(hw, -hh)];
        for (int i = 0; i < 4; i++)
            corners[i] = new Vector2(x + local[i].X * cos - local[i].Y * sin, y + local[i].X * sin + local[i].Y * cos);
        var uv = region?.UvRect ?? new Rect(0, 0, 1, 1);
        uvs[0] = new Vector2(uv.X, uv.Y);
        uvs[1] = new Vector2(uv.X, uv.Y + uv.Height);
        uvs[2] = new Vector2(uv.X + uv.Width, uv.Y + uv.Height);
        uvs[3] = new Vector2(uv.X + uv.Width, uv.Y);
    }

    public string Name { get; }

    /// <summary>The atlas region drawn, or null when the skeleton was read without an atlas (drawn plain white).</summary>
    public Sprite? Region { get; }

    public Texture2D Texture => Region?.Texture ?? Texture2D.White;

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    public float Width { get; }

    public float Height { get; }

    public Color Color { get; }

    /// <summary>Corners in bone space: bottom-left, top-left, top-right, bottom-right.</summary>
    public ReadOnlySpan<Vector2> Corners => corners;

    public ReadOnlySpan<Vector2> Uvs => uvs;

    /// <summary>Writes the four corners in skeleton space for the bone's current world transform.</summary>
    public void ComputeWorldCorners(Bone bone, Span<Vector2> into)
    {
        for (int i = 0; i < 4; i++) into[i] = bone.LocalToWorld(corners[i]);
    }
}
