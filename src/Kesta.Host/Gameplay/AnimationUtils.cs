using Kesta.Engine.Animation;
using Kesta.Engine.Scene;

/// <summary>
/// One-call operations for scripts on the skeleton a scene object carries: switch the skin, play with a completion
/// callback, wait for the next animation event, stop. The user-interface component is looked up first; only an
/// object without one is looked at for a scene component, so an uninitialised user-interface skeleton wins.
/// </summary>
public static class AnimationUtils
{
    /// <summary>Switches the skin; without a skeleton nothing happens. Only the skin changes: slots keep their pose.</summary>
    /// <exception cref="ArgumentException">The skeleton data has no skin of that name.</exception>
    public static void ChangeSkeletonSkin(SceneObject gameObject, string name)
    {
        if (FindSkeleton(gameObject) is not { } skeleton) return;
        skeleton.SetSkin(name);
    }

    /// <summary>
    /// Plays the animation on track 0, replacing what it played, and returns its duration in seconds. Without an
    /// animation state the callback runs at once and the result is 0. The callback runs at every completion of the
    /// new entry (each loop's end when looping) and stays on that entry, even after it is replaced.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton data has no animation of that name; no callback is registered.</exception>
    public static float PlaySpineAnim(SceneObject gameObject, string name, bool loop, Action? callback)
    {
        if (FindState(gameObject) is not { } state)
        {
            callback?.Invoke();
            return 0f;
        }
        var entry = state.SetAnimation(0, name, loop);
        if (callback is not null) entry.Complete += _ => callback();
        return entry.AnimationEnd;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> once, with the name of the next animation event on any track; without an
    /// animation state it is never called.
    /// </summary>
    public static void AddSpineStateCallback(SceneObject gameObject, Action<string>? callback)
    {
        if (FindState(gameObject) is not { } state) return;
        Action<TrackEntry, AnimationEvent>? handler = null;
        handler = (_, e) =>
        {
            // Removed even when the callback fails, so a one-shot registration can never fire twice.
            try { callback?.Invoke(e.Name); }
            finally { state.Event -= handler; }
        };
        state.Event += handler;
    }

    /// <summary>Clears every track; the skeleton stays in the pose it has.</summary>
    public static void StopSpineAnim(SceneObject gameObject)
    {
        FindState(gameObject)?.ClearTracks();
    }

    private static Skeleton? FindSkeleton(SceneObject gameObject)
    {
        var (ui, scene) = Components(gameObject);
        return ui is not null ? ui.Skeleton : scene?.Skeleton;
    }

    private static AnimationState? FindState(SceneObject gameObject)
    {
        var (ui, scene) = Components(gameObject);
        return ui is not null ? ui.AnimationState : scene?.AnimationState;
    }

    private static (CanvasSkeleton? Ui, SceneSkeleton? Scene) Components(SceneObject gameObject)
    {
        if (!EngineObject.IsAlive(gameObject)) throw new ArgumentNullException(nameof(gameObject), "The scene object is missing or destroyed.");
        var ui = gameObject.GetComponent<CanvasSkeleton>();
        return ui is not null ? (ui, null) : (null, gameObject.GetComponent<SceneSkeleton>());
    }
}
