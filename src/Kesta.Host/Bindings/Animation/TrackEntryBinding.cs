/*
 * Declares the script class TrackEntry, one animation on a track, together with the MixBlend enum
 * its Blend property uses. Scripts can steer time, looping, speed, alpha and mixing, while the
 * entry's identity and its mixing progress are read-only.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>A playing track entry for scripts.</summary>
public static class TrackEntryBinding
{
    public static void Register(LuaBindings bindings)
    {
        // The enum is bound here so that scripts can name the values they assign to Blend.
        bindings.Enum<MixBlend>("MixBlend");
        bindings.Class<TrackEntry>("TrackEntry", c =>
    {
        // Flattened from the entry's animation, so scripts get its name without an Animation class
        // being declared here.
        c.Property("AnimationName", o => o.Animation.Name);
        c.Property(nameof(TrackEntry.TrackIndex), o => o.TrackIndex);
        c.Property(nameof(TrackEntry.AnimationEnd), o => o.AnimationEnd);
        c.Property(nameof(TrackEntry.TrackTime), o => o.TrackTime, (o, v) => o.TrackTime = v);
        c.Property(nameof(TrackEntry.Loop), o => o.Loop, (o, v) => o.Loop = v);
        c.Property(nameof(TrackEntry.TimeScale), o => o.TimeScale, (o, v) => o.TimeScale = v);
        c.Property(nameof(TrackEntry.IsCurrent), o => o.IsCurrent);
        c.Property(nameof(TrackEntry.Alpha), o => o.Alpha, (o, v) => o.Alpha = v);
        c.Property(nameof(TrackEntry.Blend), o => o.Blend, (o, v) => o.Blend = v);
        c.Property(nameof(TrackEntry.MixDuration), o => o.MixDuration, (o, v) => o.MixDuration = v);
        c.Property(nameof(TrackEntry.MixTime), o => o.MixTime);
        c.Property(nameof(TrackEntry.MixingFrom), o => o.MixingFrom);
    });
    }
}
