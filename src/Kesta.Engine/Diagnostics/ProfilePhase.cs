namespace Kesta.Engine.Diagnostics;

/// <summary>The parts of a frame the profiler and the frame overlay time.</summary>
public enum ProfilePhase
{
    Input,
    BackgroundCompletions,
    Physics,
    FirstFrames,
    PointerEvents,
    Behaviours,
    ScriptHooks,
    Routines,
    AfterFrame,
    Tweens,
    Animation,
    Layout,
    Particles,
    DrawList,
    Present,
    EndOfFrame,
    AudioMix,
}
