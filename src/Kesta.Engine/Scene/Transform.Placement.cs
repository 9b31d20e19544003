namespace Kesta.Engine.Scene;

public partial class Transform
{
    // Who wants to hear of moves here (colliders), and how many listen in this subtree, so that moving an object
    // with no listener below it costs one test and moving one with listeners visits only the branches that have them.
    private List<IPlacementListener>? placementListeners;
    private int listenersBelow;

    internal void AddPlacementListener(IPlacementListener listener)
    {
        (placementListeners ??= []).Add(listener);
        for (var t = this; t is not null; t = t.parent)
            t.listenersBelow++;
    }

    internal void RemovePlacementListener(IPlacementListener listener)
    {
        if (placementListeners is null || !placementListeners.Remove(listener))
            return;
        for (var t = this; t is not null; t = t.parent)
            t.listenersBelow--;
    }

    /// <summary>Tells every listener in this subtree that its world placement may have changed.</summary>
    private protected void PlacementChanged()
    {
        if (listenersBelow > 0)
            NotifySubtree(this);
    }

    private static void NotifySubtree(Transform t)
    {
        if (t.placementListeners is { } listeners)
        {
            foreach (var l in listeners)
                l.PlacementChanged();
        }
        foreach (var c in t.children)
        {
            if (c.listenersBelow > 0)
                NotifySubtree(c);
        }
    }

    /// <summary>Moves this subtree's listener count off the chain above it (before a detach) or onto it (after an attach).</summary>
    private void CountListenersAbove(int sign)
    {
        if (listenersBelow == 0)
            return;
        for (var t = parent; t is not null; t = t.parent)
            t.listenersBelow += sign * listenersBelow;
    }

    private void TakeOverListeners(Transform old)
    {
        placementListeners = old.placementListeners;
        listenersBelow = old.listenersBelow;
        old.placementListeners = null;
        old.listenersBelow = 0;
    }
}
