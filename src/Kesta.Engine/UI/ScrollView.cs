using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the mouse wheel, horizontally, vertically or both.
/// The viewport (its own rectangle unless one is set) clips: it gets a <see cref="ViewportClip"/> when it has none,
/// so children outside it are neither drawn nor hit. Let go while moving, the content coasts to a stop (inertia);
/// pulled past an edge it springs back (elastic) or never gets there (clamped). Content smaller than the viewport
/// rests at the viewport's top-left.
/// </summary>
public sealed class ScrollView : ScriptBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Persistent] private LayoutRect? content;
    [Persistent] private LayoutRect? viewport;
    [Persistent] private bool horizontal;
    [Persistent] private bool vertical = true;
    [Persistent] private ScrollMovement movementType = ScrollMovement.Elastic;
    [Persistent] private float elasticity = 0.1f;
    [Persistent] private bool inertia = true;
    [Persistent] private float decelerationRate = 0.135f;
    [Persistent] private float scrollSensitivity = 40f;

    private bool dragging;
    private Vector2 pointerStart, contentStart, previous, springVelocity;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public EngineEvent<Vector2> ValueChanged { get; } = new();

    public LayoutRect? Content { get => content; set => content = value; }

    /// <summary>The clipping area; the scroll view's own rectangle when not set.</summary>
    public LayoutRect? Viewport { get => viewport ?? SceneObject.LayoutRect; set { viewport = value; EnsureClip(); } }

    public bool Horizontal { get => horizontal; set => horizontal = value; }

    public bool Vertical { get => vertical; set => vertical = value; }

    public ScrollMovement MovementType { get => movementType; set => movementType = value; }

    /// <summary>Seconds the elastic spring takes to bring the content back (its smoothing time); at least 0.01.</summary>
    public float Elasticity { get => elasticity; set => elasticity = value; }

    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>The fraction of speed left after one second of coasting (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    /// <summary>Canvas units per second the content coasts at.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    /// <summary>0..1 per axis: 0 at the left and at the bottom, 1 at the right and at the top (content larger than the viewport).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (c, v) = Bounds(Vector2.Zero);
            return new Vector2(Fraction(c.XMin, c.XMax, v.XMin, v.XMax, 0f), Fraction(c.YMin, c.YMax, v.YMin, v.YMax, 1f));
        }
        set
        {
            if (content is null) return;
            var (c, v) = Bounds(Vector2.Zero);
            var p = content.AnchoredPosition;
            float hiddenX = c.Width - v.Width, hiddenY = c.Height - v.Height;
            if (hiddenX > 0) p.X += (v.XMin - hiddenX * Math.Clamp(value.X, 0f, 1f)) - c.XMin;
            if (hiddenY > 0) p.Y += (v.YMin - hiddenY * Math.Clamp(value.Y, 0f, 1f)) - c.YMin;
            Move(p);
        }
    }

    /// <summary>Stops any coasting and springing.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        springVelocity = Vector2.Zero;
    }

    protected internal override void OnEnabled() => EnsureClip();

    private void EnsureClip()
    {
        if (!IsActiveAndEnabled || Viewport is not { } vp) return;
        if (vp.SceneObject.GetComponent<ViewportClip>() is null) vp.SceneObject.AddComponent<ViewportClip>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || Viewport is not { } vp || !IsActiveAndEnabled) return;
        StopMovement();
        LayoutRectUtility.ScreenPointToLocalPointInRectangle(vp, eventData.PressPosition, eventData.PressEventCamera, out pointerStart);
        contentStart = content.AnchoredPosition;
        previous = contentStart;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || Viewport is not { } vp) return;
        LayoutRectUtility.ScreenPointToLocalPointInRectangle(vp, eventData.Position, eventData.PressEventCamera, out var local);
        var target = contentStart + Mask(local - pointerStart);
        var offset = Offset(target - content.AnchoredPosition);
        if (movementType == ScrollMovement.Clamped) target += offset;
        else if (movementType == ScrollMovement.Elastic)
        {
            var view = vp.Rect.Size;
            // Past an edge the content follows the pointer less and less, as a rubber band does.
            if (offset.X != 0) target.X += offset.X + Rubber(-offset.X, view.X);
            if (offset.Y != 0) target.Y += offset.Y + Rubber(-offset.Y, view.Y);
        }
        Move(target);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !IsActiveAndEnabled) return;
        var d = eventData.ScrollDelta;
        // Only one direction scrolls: the wheel moves it along whichever axis it has.
        if (!vertical && horizontal && d.X == 0) d = new Vector2(d.Y, 0);
        var p = content.AnchoredPosition + Mask(new Vector2(d.X, -d.Y) * scrollSensitivity);
        StopMovement();
        if (movementType != ScrollMovement.Unrestricted) p += Offset(p - content.AnchoredPosition);
        Move(p);
    }

    protected internal override void OnAfterFrame()
    {
        if (content is null) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var p = content.AnchoredPosition;
        if (dragging)
        {
            if (inertia) Velocity = Vector2.Lerp(Velocity, (p - previous) / dt, MathF.Min(1f, dt * 10f));
            previous = p;
            return;
        }
        var offset = Offset(Vector2.Zero);
        var v = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            if (movementType == ScrollMovement.Elastic && offset[axis] != 0f)
            {
                float sv = springVelocity[axis];
                p[axis] = SpringTo(p[axis], p[axis] + offset[axis], ref sv, MathF.Max(0.01f, elasticity), dt);
                if (MathF.Abs(p[axis] - (content.AnchoredPosition[axis] + offset[axis])) < 0.01f) { p[axis] = content.AnchoredPosition[axis] + offset[axis]; sv = 0f; }
                springVelocity[axis] = sv;
                v[axis] = 0f;
            }
            else if (inertia && v[axis] != 0f)
            {
                v[axis] *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v[axis]) < 1f) v[axis] = 0f;
                p[axis] += v[axis] * dt;
            }
            else
            {
                v[axis] = 0f;
            }
        }
        Velocity = Mask(v);
        if (movementType == ScrollMovement.Clamped) p += Offset(p - content.AnchoredPosition);
        if (p != content.AnchoredPosition) Move(p);
        previous = content.AnchoredPosition;
    }

    private void Move(Vector2 position)
    {
        if (content is null || content.AnchoredPosition == position) return;
        content.AnchoredPosition = position;
        ValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 Mask(Vector2 v) => new(horizontal ? v.X : 0f, vertical ? v.Y : 0f);

    /// <summary>The content's and the viewport's bounds in the viewport's space, the content moved by <paramref name="delta"/>.</summary>
    private (Rect Content, Rect View) Bounds(Vector2 delta)
    {
        var vp = Viewport;
        if (content is null || vp is null) return (default, default);
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var l = vp.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        // Content is normally a child of the viewport, so its own units and the viewport's agree.
        return (Rect.FromMinMax(min + delta, max + delta), vp.Rect);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to sit within the viewport; zero on axes that do not scroll.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var (c, v) = Bounds(delta);
        float x = 0, y = 0;
        if (horizontal)
        {
            if (c.Width <= v.Width) x = v.XMin - c.XMin;
            else if (c.XMin > v.XMin) x = v.XMin - c.XMin;
            else if (c.XMax < v.XMax) x = v.XMax - c.XMax;
        }
        if (vertical)
        {
            if (c.Height <= v.Height) y = v.YMax - c.YMax;
            else if (c.YMax < v.YMax) y = v.YMax - c.YMax;
            else if (c.YMin > v.YMin) y = v.YMin - c.YMin;
        }
        return new Vector2(x, y);
    }

    private static float Fraction(float cMin, float cMax, float vMin, float vMax, float whenSmall)
    {
        float hidden = (cMax - cMin) - (vMax - vMin);
        return hidden <= 0 ? whenSmall : Math.Clamp((vMin - cMin) / hidden, 0f, 1f);
    }

    private static float Rubber(float overshoot, float viewSize) =>
        viewSize <= 0 ? 0f : (1f - 1f / (MathF.Abs(overshoot) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overshoot);

    /// <summary>A critically damped spring towards <paramref name="target"/> that settles in about <paramref name="time"/> seconds.</summary>
    private static float SpringTo(float current, float target, ref float velocity, float time, float dt)
    {
        float omega = 2f / time;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        return target + (change + temp) * decay;
    }
}
