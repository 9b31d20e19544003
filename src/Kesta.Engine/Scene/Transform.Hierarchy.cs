using System.Numerics;

namespace Kesta.Engine.Scene;

public partial class Transform
{
    /// <summary>Place among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : SceneObject.Scene.RootIndexOf(SceneObject);
        set
        {
            if (parent is not null)
            {
                parent.children.Remove(this);
                // The count is read after the removal: in [A, B, C], setting A to 2 or more gives
                // [B, C, A], and a negative value means first place.
                parent.children.Insert(System.Math.Clamp(value, 0, parent.children.Count), this);
            }
            else
            {
                SceneObject.Scene.MoveRoot(SceneObject, value);
            }
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the roots of its scene), as the last child.
    /// With <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay; otherwise the local values do.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent)
            return;
        if (newParent is not null)
        {
            if (newParent.IsDestroyed)
                throw new ArgumentException("The new parent has been destroyed.", nameof(newParent));
            // Also true when newParent is this transform. The checks precede every change, so a
            // refused move leaves the hierarchy as it was.
            if (newParent.IsChildOf(this))
                throw new ArgumentException($"{newParent.SceneObject.Name} is {SceneObject.Name} or below it; a parent cannot become its own child.", nameof(newParent));
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPlacement)
        {
            // World values are computed through the parent chain, so they must be read before the
            // link changes.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var so = SceneObject;
        // Walks up from the current parent, hence once before the link changes and once after.
        CountListenersAbove(-1);
        if (parent is not null)
            parent.children.Remove(this);
        else
            so.Scene.RemoveRoot(so);

        parent = newParent;
        CountListenersAbove(+1);
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (so.Scene != newParent.SceneObject.Scene)
                so.MoveSceneBelow(newParent.SceneObject.Scene);
        }
        else
        {
            so.Scene.AddRoot(so);
        }

        if (keepWorldPlacement)
        {
            Rotation = worldRot;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 gives 3. The field is written directly;
            // PlacementChanged below reports it.
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            Position = worldPos;
        }
        PlacementChanged();

        // Comes last because callbacks can run here, and they should find the move finished.
        so.RefreshActive(newParent is null || newParent.SceneObject.ActiveInHierarchy);
    }

    internal void RemoveChild(Transform child)
    {
        // Needs the parent link that is cleared below. The child does not become a root of the
        // scene.
        child.CountListenersAbove(-1);
        children.Remove(child);
        child.parent = null;
    }

    /// <summary>Takes over another transform's place when a plain transform is swapped for a layout rectangle.</summary>
    internal void TakeOver(Transform old)
    {
        parent = old.parent;
        if (parent is not null)
            parent.children[parent.children.IndexOf(old)] = this;
        children.AddRange(old.children);
        foreach (var c in children)
            c.parent = this;
        old.children.Clear();
        // Through the property: a layout rectangle keeps its place as an anchored position, not in the plain field.
        LocalPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        TakeOverListeners(old);
        old.OnRemoved();
        PlacementChanged();
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
