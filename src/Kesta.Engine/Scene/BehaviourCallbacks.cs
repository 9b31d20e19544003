namespace Kesta.Engine.Scene;

/// <summary>Which callbacks a behaviour type overrides; the runtime lists a behaviour only for those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Created = 1 << 0,
    Enabled = 1 << 1,
    Disabled = 1 << 2,
    FirstFrame = 1 << 3,
    Frame = 1 << 4,
    AfterFrame = 1 << 5,
    FixedStep = 1 << 6,
    Pause = 1 << 7,
    Focus = 1 << 8,
    Quit = 1 << 9,
    Gui = 1 << 10,
    Destroyed = 1 << 11,
}
