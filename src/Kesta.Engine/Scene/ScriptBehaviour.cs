using Kesta.Engine.Scheduling;

namespace Kesta.Engine.Scene;

/// <summary>
/// A behaviour with the runtime's callbacks. Override only what you need: the runtime calls a callback only on
/// types that override it, so empty callbacks cost nothing per frame.
/// </summary>
/// <remarks>
/// Inactive objects and disabled behaviours get no frame callbacks. An exception from a callback is logged at
/// error level with its full text and the frame goes on.
/// </remarks>
public abstract partial class ScriptBehaviour : Behaviour
{
    /// <summary>Once, when the component is added to an active object, or on the object's first activation.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the behaviour becomes enabled on an active object (after <see cref="OnCreated"/> the first time).</summary>
    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>Once, in the first frame in which the behaviour is active and enabled, before its first <see cref="OnFrame"/>.</summary>
    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after every behaviour's <see cref="OnFrame"/> and the routines of the frame.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Every fixed step; several or none per frame, depending on the frame's length.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>The application gained (true) or lost (false) input focus.</summary>
    protected internal virtual void OnFocus(bool focused) { }

    /// <summary>The application is quitting; the last callback before the runtime stops.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>The immediate-mode GUI pass, after cameras and canvases have been drawn.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>The behaviour or its object is being destroyed; only for behaviours that got <see cref="OnCreated"/>.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a routine; its first step runs inside this call. The object must be active.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Runtime.Scheduler.Start(this, routine);

    /// <summary>Stops the routine of that handle if it runs on this behaviour.</summary>
    public void StopRoutine(RoutineHandle? handle) => Runtime.Scheduler.Stop(this, handle);

    /// <summary>Stops the routine started with that routine object on this behaviour.</summary>
    public void StopRoutine(System.Collections.IEnumerator? routine) => Runtime.Scheduler.Stop(this, routine);

    public void StopAllRoutines() => Runtime.Scheduler.StopAll(this);
}
