using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>A polyline of constant width that faces the camera; positions are in world space unless told otherwise.</summary>
public sealed class LineRenderer : Renderer
{
    [Persistent] private Vector3[] positions = [];
    [Persistent] private int positionCount;
    [Persistent] private float startWidth = 0.1f;
    [Persistent] private float endWidth = 0.1f;
    [Persistent] private Color startColor = Color.White;
    [Persistent] private Color endColor = Color.White;
    [Persistent] private bool useWorldSpace = true;

    /// <summary>Setting the count keeps existing points and fills new ones with zero.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (positions.Length < value) Array.Resize(ref positions, value);
            for (int i = positionCount; i < value; i++) positions[i] = Vector3.Zero;
            positionCount = value;
        }
    }

    public float StartWidth { get => startWidth; set => startWidth = value; }

    public float EndWidth { get => endWidth; set => endWidth = value; }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => startWidth;
        set => startWidth = endWidth = value;
    }

    public Color StartColor { get => startColor; set => startColor = value; }

    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => startColor;
        set => startColor = endColor = value;
    }

    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, positionCount);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} positions.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} positions.");
        return positions[index];
    }

    /// <summary>Copies up to <see cref="PositionCount"/> points; fewer points leave the rest as they were.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        int n = Math.Min(points.Length, positionCount);
        points[..n].CopyTo(positions);
    }

    /// <summary>The point in world space, whichever space the positions are in.</summary>
    internal Vector3 WorldPosition(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);
}
