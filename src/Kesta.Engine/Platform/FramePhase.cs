namespace Kesta.Engine.Platform;

/// <summary>Points in the frame where other subsystems plug their own step (see <see cref="EngineRuntime.AddPhaseHook"/>).</summary>
public enum FramePhase
{
    /// <summary>After the backend polled input and events, before the dispatcher is drained.</summary>
    AfterPoll,

    /// <summary>After the behaviours' fixed-step callbacks, once per fixed step (physics).</summary>
    FixedStep,

    /// <summary>After first-frame callbacks, before every-frame callbacks: pointer events of the user interface.</summary>
    PointerEvents,

    /// <summary>After the after-frame callbacks, before drawing.</summary>
    BeforeDraw,

    /// <summary>Last: after deferred destroys and scene load completion.</summary>
    EndOfFrame,
}
