using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Children in one row or one column with a fixed spacing. On an axis whose child size the group controls, children
/// get their preferred size, shrink towards their minimum when the room is short, and share spare room by their
/// flexible sizes (every child counts as at least 1 with force-expand); on an axis it does not control, they keep
/// their size.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [Persistent] private float spacing;
    [Persistent] private bool controlChildWidth = true, controlChildHeight = true;
    [Persistent] private bool childForceExpandWidth = true, childForceExpandHeight = true;

    /// <summary>Room between neighbours, zero or more (a negative value is refused; one read from a file counts as 0).</summary>
    public float Spacing
    {
        get => spacing;
        set
        {
            ThrowIfNegative(value, nameof(Spacing));
            spacing = value;
            SetLayoutDirty();
        }
    }

    public bool ControlChildWidth { get => controlChildWidth; set { controlChildWidth = value; SetLayoutDirty(); } }

    public bool ControlChildHeight { get => controlChildHeight; set { controlChildHeight = value; SetLayoutDirty(); } }

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { childForceExpandWidth = value; SetLayoutDirty(); } }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { childForceExpandHeight = value; SetLayoutDirty(); } }

    /// <summary>0 lays children out left to right, 1 top to bottom.</summary>
    private protected abstract int MainAxis { get; }

    private protected override bool ReadsChildSizes => !(controlChildWidth && controlChildHeight);

    private bool Controls(int axis) => axis == 0 ? controlChildWidth : controlChildHeight;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    internal override void Measure()
    {
        float gap = CheckSpacing(spacing);
        int main = MainAxis;
        Vector2 min = default, pref = default, flex = default;
        for (int axis = 0; axis < 2; axis++)
        {
            bool controlled = Controls(axis);
            float m = 0, p = 0, f = 0;
            for (int i = 0; i < Placed.Count; i++)
            {
                var (cm, cp, cf) = SizesOf(Placed[i], axis, controlled);
                if (Expands(axis)) cf = MathF.Max(cf, 1f);
                if (axis == main) { m += cm; p += cp; f += cf; }
                else { m = MathF.Max(m, cm); p = MathF.Max(p, cp); f = MathF.Max(f, cf); }
            }
            if (axis == main && Placed.Count > 1) { m += gap * (Placed.Count - 1); p += gap * (Placed.Count - 1); }
            min[axis] = m + PaddingSize[axis];
            pref[axis] = p + PaddingSize[axis];
            flex[axis] = f;
        }
        MinSize = min;
        PreferredSize = pref;
        FlexibleSize = flex;
    }

    internal override void Arrange(Vector2 size)
    {
        float gap = CheckSpacing(spacing);
        int main = MainAxis, cross = 1 - main;
        int n = Placed.Count;
        if (n == 0) return;
        Span<float> lengths = n <= 256 ? stackalloc float[n] : new float[n];

        // Main axis: lengths first, then positions along the row or column.
        float room = size[main] - PaddingSize[main] - gap * (n - 1);
        if (Controls(main))
        {
            float sumMin = 0, sumPref = 0, sumFlex = 0;
            for (int i = 0; i < n; i++)
            {
                var (m, p, f) = SizesOf(Placed[i], main, true);
                if (Expands(main)) f = MathF.Max(f, 1f);
                sumMin += m; sumPref += p; sumFlex += f;
            }
            float shrink = sumPref > sumMin ? Math.Clamp((room - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;
            float extra = MathF.Max(0f, room - sumPref);
            for (int i = 0; i < n; i++)
            {
                var (m, p, f) = SizesOf(Placed[i], main, true);
                if (Expands(main)) f = MathF.Max(f, 1f);
                lengths[i] = room < sumPref ? m + (p - m) * shrink : p + (sumFlex > 0 ? extra * f / sumFlex : 0f);
            }
        }
        else
        {
            for (int i = 0; i < n; i++) lengths[i] = NaturalSize(Placed[i], main);
        }
        float used = gap * (n - 1);
        for (int i = 0; i < n; i++) used += lengths[i];
        float along = PaddingStart(main) + MathF.Max(0f, size[main] - PaddingSize[main] - used) * AlignmentFraction(main);

        float inner = size[cross] - PaddingSize[cross];
        for (int i = 0; i < n; i++)
        {
            var child = Placed[i];
            float w;
            if (Controls(cross))
            {
                var (m, p, f) = SizesOf(child, cross, true);
                w = Expands(cross) || f > 0 ? MathF.Max(m, inner) : Math.Clamp(p, m, MathF.Max(m, inner));
            }
            else
            {
                w = NaturalSize(child, cross);
            }
            float across = PaddingStart(cross) + (inner - w) * AlignmentFraction(cross);
            var topLeft = main == 0 ? new Vector2(along, across) : new Vector2(across, along);
            var childSize = main == 0 ? new Vector2(lengths[i], w) : new Vector2(w, lengths[i]);
            Place(child, topLeft, childSize);
            along += lengths[i] + gap;
        }
    }
}
