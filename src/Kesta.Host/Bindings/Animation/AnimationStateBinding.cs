/*
 * Declares the script class AnimationState, through which scripts start, query and clear
 * animations by track index and set mix durations between named animations. HostBindings calls
 * Register while building the registry, and the lambdas run later on the state object a script
 * holds, such as the one a skeleton component returns from its AnimationState property.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>An animation state's tracks for scripts.</summary>
public static class AnimationStateBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<AnimationState>("AnimationState", c =>
    {
        // The script name comes from nameof, so renaming the C# member also renames it for
        // scripts.
        c.Property(nameof(AnimationState.TimeScale), o => o.TimeScale, (o, v) => o.TimeScale = v);
        c.Method(nameof(AnimationState.SetAnimation), (AnimationState o, int trackIndex, string animationName, bool loop) => o.SetAnimation(trackIndex, animationName, loop));
        c.Method(nameof(AnimationState.GetCurrent), (AnimationState o, int trackIndex) => o.GetCurrent(trackIndex));
        c.Method(nameof(AnimationState.ClearTrack), (AnimationState o, int trackIndex) => o.ClearTrack(trackIndex));
        c.Method(nameof(AnimationState.ClearTracks), (AnimationState o) => o.ClearTracks());
        c.Property(nameof(AnimationState.DefaultMix), o => o.DefaultMix, (o, v) => o.DefaultMix = v);
        c.Method(nameof(AnimationState.SetMix), (AnimationState o, string from, string to, float duration) => o.SetMix(from, to, duration));
    });
}
