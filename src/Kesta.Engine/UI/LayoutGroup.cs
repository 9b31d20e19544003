using System.Numerics;
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Places the active children of its layout rectangle (those without <see cref="LayoutElement.IgnoreLayout"/>) inside
/// it, less the padding, and can size itself to them. The layout pass (<see cref="LayoutSystem"/>) runs it once per
/// change: after a property of the group or a child's <see cref="LayoutElement"/> changes, a child comes, goes, is
/// switched on or off or resized, or the group's own rectangle changes size. Nested groups are laid out as one tree:
/// preferred sizes bottom-up, then placement top-down.
/// </summary>
/// <remarks>
/// A placed child is anchored at its parent's top-left corner; its anchors, position and (on controlled axes) size
/// belong to the group from then on. Negative padding is taken as given (it lets children overhang).
/// </remarks>
public abstract class LayoutGroup : ScriptBehaviour
{
    [Persistent] private float paddingLeft, paddingRight, paddingTop, paddingBottom;
    [Persistent] private TextAnchor childAlignment = TextAnchor.UpperLeft;
    [Persistent] private bool fitWidthToContent, fitHeightToContent;

    private bool dirty = true;
    private int signature;
    private Vector2 lastSize;
    private bool warned;

    internal Vector2 MinSize, PreferredSize, FlexibleSize;
    internal readonly List<LayoutRect> Placed = new();

    public float PaddingLeft { get => paddingLeft; set { paddingLeft = value; SetLayoutDirty(); } }

    public float PaddingRight { get => paddingRight; set { paddingRight = value; SetLayoutDirty(); } }

    public float PaddingTop { get => paddingTop; set { paddingTop = value; SetLayoutDirty(); } }

    public float PaddingBottom { get => paddingBottom; set { paddingBottom = value; SetLayoutDirty(); } }

    /// <summary>Sets all four paddings.</summary>
    public void SetPadding(float left, float right, float top, float bottom)
    {
        paddingLeft = left;
        paddingRight = right;
        paddingTop = top;
        paddingBottom = bottom;
        SetLayoutDirty();
    }

    /// <summary>Where the children sit when they do not fill the room.</summary>
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetLayoutDirty(); } }

    /// <summary>The group sets its own width to its preferred width (a list's content that grows with its items).</summary>
    public bool FitWidthToContent { get => fitWidthToContent; set { fitWidthToContent = value; SetLayoutDirty(); } }

    public bool FitHeightToContent { get => fitHeightToContent; set { fitHeightToContent = value; SetLayoutDirty(); } }

    /// <summary>Asks the layout pass to lay this group's tree out again.</summary>
    public void SetLayoutDirty() => dirty = true;

    /// <summary>Whether the next layout pass will lay this group out.</summary>
    public bool IsLayoutDirty => dirty;

    /// <summary>Lays the group's whole tree out now instead of at the next layout pass.</summary>
    public void LayOutNow() => LayoutSystem.LayOutTree(this);

    protected internal override void OnEnabled()
    {
        dirty = true;
        LayoutSystem.For(Runtime).Add(this);
        if (ParentGroup is { } parent) parent.SetLayoutDirty();
    }

    protected internal override void OnDisabled()
    {
        LayoutSystem.For(Runtime).Remove(this);
        if (ParentGroup is { } parent) parent.SetLayoutDirty();
    }

    internal LayoutGroup? ParentGroup => Transform.Parent?.SceneObject.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled ? g : null;

    internal Vector2 PaddingSize => new(paddingLeft + paddingRight, paddingTop + paddingBottom);

    internal float PaddingStart(int axis) => axis == 0 ? paddingLeft : paddingTop;

    /// <summary>0 for left or upper, 0.5 centre or middle, 1 right or lower.</summary>
    internal float AlignmentFraction(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Whether anything the group reads changed since it last laid out.</summary>
    internal bool NeedsLayout()
    {
        if (dirty || SceneObject.LayoutRect is not { } rect) return true;
        return rect.Size != lastSize || Signature() != signature;
    }

    internal void MarkLaidOut()
    {
        dirty = false;
        lastSize = SceneObject.LayoutRect?.Size ?? default;
        signature = Signature();
    }

    /// <summary>Whether the children's own sizes feed the layout (a group that sets every child's size ignores them).</summary>
    private protected virtual bool ReadsChildSizes => true;

    /// <summary>A hash of what the group reads from its children: how many, which are active, and (when it reads them) their sizes.</summary>
    private int Signature()
    {
        var children = Transform.Children;
        bool sizes = ReadsChildSizes;
        var hash = new HashCode();
        hash.Add(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            hash.Add(children[i].SceneObject.ActiveSelf);
            if (sizes && children[i] is LayoutRect r) hash.Add(r.SizeDelta);
        }
        return hash.ToHashCode();
    }

    /// <summary>The children this group places, in sibling order.</summary>
    internal void CollectChildren()
    {
        Placed.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not LayoutRect r || !r.SceneObject.ActiveSelf) continue;
            if (r.SceneObject.GetComponent<LayoutElement>() is { IgnoreLayout: true, Enabled: true }) continue;
            Placed.Add(r);
        }
    }

    /// <summary>Fills <see cref="MinSize"/>, <see cref="PreferredSize"/> and <see cref="FlexibleSize"/>; children's groups are measured first.</summary>
    internal abstract void Measure();

    /// <summary>Places <see cref="Placed"/> inside the group's current rectangle.</summary>
    internal abstract void Arrange(Vector2 size);

    /// <summary>A spacing read from a file may be negative; it is taken as 0, with one warning per group.</summary>
    internal float CheckSpacing(float value)
    {
        if (value >= 0f) return value;
        if (!warned)
        {
            warned = true;
            Log.Warning($"Layout group on '{SceneObject.Name}': negative spacing {value} is taken as 0.");
        }
        return 0f;
    }

    internal static void ThrowIfNegative(float value, string name)
    {
        if (!(value >= 0f))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or more; use padding or a child's size for overlap.");
    }

    /// <summary>Puts a child's top-left corner at <paramref name="topLeft"/> (x right, y down from the group's top-left) with the given size.</summary>
    internal static void Place(LayoutRect child, Vector2 topLeft, Vector2 size)
    {
        var pivot = child.Pivot;
        child.AnchorMin = child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(topLeft.X + size.X * pivot.X, -topLeft.Y - size.Y * (1f - pivot.Y));
    }

    /// <summary>The size a child keeps on an axis its group does not control: its own, or its content's when it fits to it.</summary>
    internal static float NaturalSize(LayoutRect child, int axis)
    {
        if (child.SceneObject.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled
            && (axis == 0 ? g.FitWidthToContent : g.FitHeightToContent))
            return g.PreferredSize[axis];
        return child.Size[axis];
    }

    /// <summary>A child's minimum, preferred and flexible size along an axis.</summary>
    internal static (float Min, float Preferred, float Flexible) SizesOf(LayoutRect child, int axis, bool controlled)
    {
        if (child.SceneObject.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled)
            return (g.MinSize[axis], g.PreferredSize[axis], g.FlexibleSize[axis]);
        float min = 0f, pref = controlled ? 0f : child.Size[axis], flex = controlled ? 1f : 0f;
        if (child.SceneObject.GetComponent<LayoutElement>() is { Enabled: true } e)
        {
            if (e.Min(axis) >= 0) min = e.Min(axis);
            if (e.Preferred(axis) >= 0) pref = e.Preferred(axis);
            if (e.Flexible(axis) >= 0) flex = e.Flexible(axis);
            else if (controlled && e.Preferred(axis) >= 0) flex = 0f;
        }
        return (min, MathF.Max(min, pref), flex);
    }
}
