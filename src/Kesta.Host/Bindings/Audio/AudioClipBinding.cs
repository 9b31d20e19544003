/*
 * Declares the script class AudioClip with getters only, so scripts can inspect a clip but not
 * alter it. No constructor is declared, so a script has to receive its clips from the host, and it
 * plays one by assigning it to an AudioSource's Clip.
 */
using Kesta.Engine.Audio;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Audio;

/// <summary>Clips as scripts receive them from <c>AssetLocator.GetAudioAsync</c>: read-only facts.</summary>
public static class AudioClipBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<AudioClip>("AudioClip", c =>
        {
            c.Property(nameof(AudioClip.Name), o => o.Name);
            c.Property(nameof(AudioClip.Length), o => o.Length);
            c.Property(nameof(AudioClip.Channels), o => o.Channels);
            c.Property(nameof(AudioClip.SampleRate), o => o.SampleRate);
            c.Property(nameof(AudioClip.Frames), o => o.Frames);
            c.Property(nameof(AudioClip.IsLoaded), o => o.IsLoaded);
        });
    }
}
