using System.Numerics;

namespace Kesta.Engine.Scene;

/// <summary>
/// The transform of a user-interface object: a rectangle placed by anchors in its parent's rectangle.
/// Units are those of the canvas (screen pixels for a canvas drawn over the screen).
/// </summary>
/// <remarks>
/// The anchors span an area of the parent rectangle (anchor min/max as fractions of it); the size delta is added to
/// that area's size, and the pivot lands at the anchored position from the pivot-weighted anchor point. A layout
/// rectangle without a layout-rectangle parent treats its parent area as a point, so its size is its size delta.
/// </remarks>
public sealed class LayoutRect : Transform
{
    private float localZ;
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    public LayoutRect() { }

    // Each of these moves this rectangle or the ones placed inside it.
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; PlacementChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; PlacementChanged(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; PlacementChanged(); }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; PlacementChanged(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; PlacementChanged(); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>The rectangle in this object's local space, measured from its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var (min, max) = AnchorArea();
            return max - min + SizeDelta;
        }
    }

    /// <summary>The pivot's place in the parent's local space follows from the anchors; z is kept as set.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var (min, max) = AnchorArea();
            var p = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
            return new Vector3(p, localZ);
        }
        set
        {
            var (min, max) = AnchorArea();
            localZ = value.Z;
            AnchoredPosition = new Vector2(value.X, value.Y) - Vector2.Lerp(min, max, Pivot);
        }
    }

    /// <summary>Sets the size (through the size delta), keeping the anchors, as a layout editor does.</summary>
    public void SetSize(Vector2 size)
    {
        var (min, max) = AnchorArea();
        SizeDelta = size - (max - min);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four corners in local space, in the same order as <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    private (Vector2 Min, Vector2 Max) AnchorArea()
    {
        if (Parent is LayoutRect p)
        {
            var pr = p.Rect;
            var min = new Vector2(pr.X + pr.Width * AnchorMin.X, pr.Y + pr.Height * AnchorMin.Y);
            var max = new Vector2(pr.X + pr.Width * AnchorMax.X, pr.Y + pr.Height * AnchorMax.Y);
            return (min, max);
        }
        return (Vector2.Zero, Vector2.Zero);
    }
}
