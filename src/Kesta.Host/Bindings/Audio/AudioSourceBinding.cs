/*
 * Declares the script class AudioSource, the component through which scripts play a clip on a
 * scene object. A script assigns Clip, sets looping, volume and time, then drives playback with
 * the four methods at the end.
 */
using Kesta.Engine.Audio;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Audio;

/// <summary>The engine's audio source for scripts (<c>obj:AddComponent('AudioSource')</c>).</summary>
public static class AudioSourceBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<AudioSource>("AudioSource", c =>
        {
            c.Property(nameof(AudioSource.Clip), o => o.Clip, (o, v) => o.Clip = v);
            c.Property(nameof(AudioSource.Loop), o => o.Loop, (o, v) => o.Loop = v);
            c.Property(nameof(AudioSource.Volume), o => o.Volume, (o, v) => o.Volume = v);
            c.Property(nameof(AudioSource.Time), o => o.Time, (o, v) => o.Time = v);
            // The two playback flags have no setters, so a script changes them only by way of
            // Play, Stop, Pause and Resume.
            c.Property(nameof(AudioSource.IsPlaying), o => o.IsPlaying);
            c.Property(nameof(AudioSource.IsPaused), o => o.IsPaused);
            c.Method(nameof(AudioSource.Play), o => o.Play());
            c.Method(nameof(AudioSource.Stop), o => o.Stop());
            c.Method(nameof(AudioSource.Pause), o => o.Pause());
            c.Method(nameof(AudioSource.Resume), o => o.Resume());
        });
    }
}
