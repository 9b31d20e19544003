using Kesta.Engine.Platform;

namespace Kesta.Engine.Scene;

public abstract partial class ScriptBehaviour
{
    internal BehaviourCallbacks Callbacks { get; private set; }

    internal bool Created { get; private set; }

    internal bool Started { get; set; }

    // True between the OnEnabled and the OnDisabled that the runtime delivered.
    internal bool LiveEnabled { get; private set; }

    internal int RoutineCount { get; set; }

    // This behaviour's index in each of the runtime's callback lists, -1 when not listed.
    internal readonly int[] Slots = [-1, -1, -1, -1, -1, -1, -1, -1];

    internal void InitCallbacks() => Callbacks = BehaviourCallbacksCache.For(GetType());

    /// <summary>The object became active in the hierarchy, or the behaviour was added to an active object.</summary>
    internal void Activate()
    {
        var runtime = Runtime;
        if (!Created)
        {
            Created = true;
            if ((Callbacks & BehaviourCallbacks.Created) != 0)
                runtime.Invoke(this, BehaviourCallbacks.Created);
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
                return;
        }
        if (Enabled && !LiveEnabled)
            GoLive(runtime);
    }

    /// <summary>The object became inactive in the hierarchy or is being destroyed.</summary>
    internal void Deactivate()
    {
        var runtime = Runtime;
        if (LiveEnabled)
            GoDead(runtime);
        if (RoutineCount > 0)
            runtime.Scheduler.StopAll(this);
    }

    private protected override void OnEnabledChanged()
    {
        if (IsDestroyed || !Created || !SceneObject.ActiveInHierarchy)
            return;
        if (Enabled && !LiveEnabled)
            GoLive(Runtime);
        else if (!Enabled && LiveEnabled)
            GoDead(Runtime);
    }

    private void GoLive(EngineRuntime runtime)
    {
        LiveEnabled = true;
        if ((Callbacks & BehaviourCallbacks.Enabled) != 0)
            runtime.Invoke(this, BehaviourCallbacks.Enabled);
        if (LiveEnabled)
            runtime.Behaviours.Register(this);
    }

    private void GoDead(EngineRuntime runtime)
    {
        LiveEnabled = false;
        runtime.Behaviours.Unregister(this);
        if ((Callbacks & BehaviourCallbacks.Disabled) != 0)
            runtime.Invoke(this, BehaviourCallbacks.Disabled);
    }

    internal override void OnRemoved()
    {
        var runtime = Runtime;
        Deactivate();
        if (Created && (Callbacks & BehaviourCallbacks.Destroyed) != 0)
            runtime.Invoke(this, BehaviourCallbacks.Destroyed);
        base.OnRemoved();
    }
}
