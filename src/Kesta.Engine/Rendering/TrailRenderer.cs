using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: a point is dropped each time the object has moved the minimum distance, and
/// each point lives <see cref="Time"/> seconds. Its width along the ribbon (0 at the object, 1 at the oldest point)
/// follows the width curve times the multiplier, its colour the gradient. Points are kept in a ring of fixed size;
/// when it is full the oldest goes first.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int Capacity = 512;

    [Persistent] private float time = 1f;
    [Persistent] private float minVertexDistance = 0.1f;
    [Persistent] private float widthMultiplier = 0.5f;
    [Persistent] private AnimationCurve? widthCurve;
    [Persistent] private ColorGradient? colorGradient;
    [Persistent] private bool emitting = true;
    [Persistent] private int sortingOrder;

    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly double[] stamps = new double[Capacity];
    private int head, length;

    /// <summary>Seconds each point lives; more than 0.</summary>
    public float Time { get => time; set => time = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A trail's time must be above 0."); }

    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = MathF.Max(0f, value); }

    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = MathF.Max(0f, value); }

    /// <summary>Width over the ribbon, 0 at the object and 1 at its tail; null for a constant 1.</summary>
    public AnimationCurve? WidthCurve { get => widthCurve; set => widthCurve = value; }

    /// <summary>Colour over the ribbon, 0 at the object and 1 at its tail; null for white.</summary>
    public ColorGradient? ColorGradient { get => colorGradient; set => colorGradient = value; }

    /// <summary>Whether new points are dropped; old ones still fade.</summary>
    public bool Emitting { get => emitting; set => emitting = value; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Points alive now, the object's current position not included.</summary>
    public int PositionCount => length;

    /// <summary>Point <paramref name="index"/>, 0 the newest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {length} points.");
        return points[(head - 1 - index + Capacity) % Capacity];
    }

    /// <summary>How old point <paramref name="index"/> is, in seconds.</summary>
    internal float AgeOf(int index, double now) => (float)(now - stamps[(head - 1 - index + Capacity) % Capacity]);

    internal double Now => Runtime.Time.FrameTimeSinceStart;

    public void Clear() => length = 0;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        length = 0;
    }

    protected internal override void OnAfterFrame()
    {
        double now = Now;
        while (length > 0 && now - stamps[(head - length + Capacity) % Capacity] >= time) length--;
        if (!emitting) return;
        var p = Transform.Position;
        if (length > 0 && Vector3.DistanceSquared(p, GetPosition(0)) < minVertexDistance * minVertexDistance) return;
        points[head] = p;
        stamps[head] = now;
        head = (head + 1) % Capacity;
        if (length < Capacity) length++;
    }
}
