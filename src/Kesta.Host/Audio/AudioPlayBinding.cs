/*
 * Declares the script class AudioPlay over the host's audio player. HostBindings finds this class
 * by its name and its Register signature and calls Register while it builds the registry. Nothing
 * plays at that point: the lambdas are only recorded, and they run when a script uses the matching
 * name. Scripts take the object from Instance and use the volumes, the on switch and the play and
 * stop methods on it.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Audio;

/// <summary>Scripts play music, the guide channel and effects as <c>CS.AudioPlay.Instance</c>.</summary>
public static class AudioPlayBinding
{
    public static void Register(LuaBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.Class<AudioPlay>("AudioPlay", c =>
        {
            // Instance is read inside a lambda, so registering does not touch the player; it is
            // looked up when a script asks.
            c.StaticProperty(nameof(AudioPlay.Instance), () => AudioPlay.Instance);
            c.Property(nameof(AudioPlay.BgmVolume), o => o.BgmVolume, (o, v) => o.BgmVolume = v);
            c.Property(nameof(AudioPlay.GuideVolume), o => o.GuideVolume, (o, v) => o.GuideVolume = v);
            c.Property(nameof(AudioPlay.EffectVolume), o => o.EffectVolume, (o, v) => o.EffectVolume = v);
            c.Property(nameof(AudioPlay.IsOn), o => o.IsOn, (o, v) => o.IsOn = v);
            c.Method(nameof(AudioPlay.PlayBGM), (AudioPlay o, string clip) => o.PlayBGM(clip));
            // The default fills the last parameter: PlayGuide(clip) from a script arrives here
            // with loop false.
            c.Method(nameof(AudioPlay.PlayGuide), (AudioPlay o, string clip, bool loop) => o.PlayGuide(clip, loop)).Defaults(false);
            c.Method(nameof(AudioPlay.StopGuide), o => o.StopGuide());
            c.Method(nameof(AudioPlay.PlayEffect), (AudioPlay o, string clip, bool loop) => o.PlayEffect(clip, loop)).Defaults(false);
            c.Method(nameof(AudioPlay.StopEffect), (AudioPlay o, uint id) => o.StopEffect(id));
            c.Method(nameof(AudioPlay.StopAllEffect), o => o.StopAllEffect());
            c.Method(nameof(AudioPlay.QuietEffect), (AudioPlay o, uint id) => o.QuietEffect(id));
            c.Method(nameof(AudioPlay.UnQuietEffect), (AudioPlay o, uint id) => o.UnQuietEffect(id));
        });
    }
}
