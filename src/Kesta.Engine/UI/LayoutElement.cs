using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// What a child tells the layout group above it about its size: minimum, preferred and flexible (share of spare
/// room) per axis. A negative value means "not set". Without one, a child has no minimum, its current size as
/// preferred size on an axis the group does not control, and 0 preferred with a flexible share of 1 on an axis the
/// group does control.
/// </summary>
public sealed class LayoutElement : ScriptBehaviour
{
    [Persistent] private bool ignoreLayout;
    [Persistent] private float minWidth = -1, minHeight = -1;
    [Persistent] private float preferredWidth = -1, preferredHeight = -1;
    [Persistent] private float flexibleWidth = -1, flexibleHeight = -1;

    /// <summary>A child that ignores layout is neither placed nor counted by its group.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; Changed(); } }

    public float MinWidth { get => minWidth; set { minWidth = value; Changed(); } }

    public float MinHeight { get => minHeight; set { minHeight = value; Changed(); } }

    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; Changed(); } }

    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; Changed(); } }

    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; Changed(); } }

    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; Changed(); } }

    internal float Min(int axis) => axis == 0 ? minWidth : minHeight;

    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    internal float Flexible(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;

    protected internal override void OnEnabled() => Changed();

    protected internal override void OnDisabled() => Changed();

    private void Changed()
    {
        if (Transform.Parent?.SceneObject.GetComponent<LayoutGroup>() is { } group) group.SetLayoutDirty();
    }
}
