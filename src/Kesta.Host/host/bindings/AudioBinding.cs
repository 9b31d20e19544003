/*
 * Declares two script classes that work together: a script takes an AudioClip, assigns it to an
 * AudioSource's Clip and then calls the playback methods. Both blocks only forward to engine
 * objects, so no audio state lives here.
 */
using Kesta.Engine.Audio;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>The engine's audio for scripts: clips (read-only facts) and sources (<c>obj:AddComponent('AudioSource')</c>).</summary>
public static class AudioBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<AudioClip>("AudioClip", c =>
        {
            // The clip's members are getters only, so a script cannot alter a clip that several
            // sources may use.
            c.Property(nameof(AudioClip.Name), o => o.Name);
            c.Property(nameof(AudioClip.Length), o => o.Length);
            c.Property(nameof(AudioClip.Channels), o => o.Channels);
            c.Property(nameof(AudioClip.SampleRate), o => o.SampleRate);
            c.Property(nameof(AudioClip.Frames), o => o.Frames);
            c.Property(nameof(AudioClip.IsLoaded), o => o.IsLoaded);
        });

        bindings.Class<AudioSource>("AudioSource", c =>
        {
            c.Property(nameof(AudioSource.Clip), o => o.Clip, (o, v) => o.Clip = v);
            c.Property(nameof(AudioSource.Loop), o => o.Loop, (o, v) => o.Loop = v);
            c.Property(nameof(AudioSource.Volume), o => o.Volume, (o, v) => o.Volume = v);
            // Time has a setter as well as a getter, so a script can both read the playback
            // position and ask for another one.
            c.Property(nameof(AudioSource.Time), o => o.Time, (o, v) => o.Time = v);
            c.Property(nameof(AudioSource.IsPlaying), o => o.IsPlaying);
            c.Property(nameof(AudioSource.IsPaused), o => o.IsPaused);
            c.Method(nameof(AudioSource.Play), o => o.Play());
            c.Method(nameof(AudioSource.Stop), o => o.Stop());
            c.Method(nameof(AudioSource.Pause), o => o.Pause());
            c.Method(nameof(AudioSource.Resume), o => o.Resume());
        });
    }
}
