/*
 * Exercises the audio player from Lua and checks the outcome from both sides: values the script
 * reads back, and the C# player the script was driving. The constructor writes two clips, opens
 * the content and only then creates the Lua environment over the host's registry. Clips arrive
 * during later frames, so the tests step the runtime until a source plays or a callback has run.
 * Script variables without `local` stay in that one environment, which lets a later chunk or C#
 * read them.
 */
using Kesta.Host.Bindings;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Audio;

/// <summary>The player's edge cases as a script meets them, through the host's full registry.</summary>
public sealed class AudioPlayScriptTests : HostContentRuntime
{
    private readonly LuaEnvironment env;

    public AudioPlayScriptTests()
    {
        File("Assets/Audio/Short.wav", TestTones.Wav(0.3));
        File("Assets/Audio/Music.wav", TestTones.Wav(2, 220));
        Open();
        env = new LuaEnvironment(HostBindings.Create());
    }

    public override void Dispose()
    {
        env.Dispose();
        base.Dispose();
    }

    private object?[] Lua(string code) => env.DoString(code, "test");

    [Fact]
    public void IdsQuietAndStopBeforeArrivalAndTheAutomaticStopUnderTimeScaleTwo()
    {
        Runtime.Time.TimeScale = 2f;
        // QuietEffect and StopEffect run here before a frame has passed, so no clip has arrived
        // yet. Id 99 was not handed out; an error raised by those calls would fail the chunk. `ap`
        // is global because the StopAllEffect chunk below uses it again.
        Lua("""
            ap = CS.AudioPlay.Instance
            once = ap:PlayEffect('Assets/Audio/Short.wav')
            looped = ap:PlayEffect('Assets/Audio/Short.wav', true)
            dropped = ap:PlayEffect('Assets/Audio/Music.wav', true)
            assert(once == 1 and looped == 2 and dropped == 3, 'ids from 1')
            ap:QuietEffect(looped)
            ap:StopEffect(dropped)
            ap:QuietEffect(99)
            ap:UnQuietEffect(99)
            ap:StopEffect(99)
            """);
        var player = AudioPlay.Instance;
        var looped = player.EffectSource(2)!;
        StepUntil(() => looped.IsPlaying);
        Assert.Null(player.EffectSource(3));
        Assert.NotNull(player.EffectSource(1));

        // 0.3 s + 0.5 s of game time at twice the speed is 24 frames of 1/60 s from the clip's start.
        Step(26);
        Assert.Null(player.EffectSource(1));
        Assert.NotNull(player.EffectSource(2));
        Lua("ap:StopAllEffect()");
        Assert.Equal(0, player.EffectCount);
    }

    [Fact]
    public void VolumesAndIsOnFromAScriptArePersisted()
    {
        // Turning IsOn off zeroes music and effects but leaves the guide at 0.75; turning it on
        // sets both to 1. Music at 0.5 then reads as off again, so the last value is false while
        // 0.5, 1 and 0.75 are saved.
        var results = Lua("""
            local ap = CS.AudioPlay.Instance
            ap.GuideVolume = 0.75
            ap.IsOn = false
            local off = { ap.BgmVolume, ap.EffectVolume, ap.GuideVolume, ap.IsOn }
            ap.IsOn = true
            local on = ap.IsOn
            ap.BgmVolume = 0.5
            return off[1], off[2], off[3], off[4], on, ap.IsOn
            """);
        Assert.Equal(new object?[] { 0.0, 0.0, 0.75, false, true, false }, results.Select(r => r is float f ? (double)f : r).ToArray());
        // Volumes are saved in the background: on disk once the writer is done.
        Kesta.Host.Audio.PlayerSettings.Current.Flush();
        var saved = new Kesta.Engine.Settings.Settings(DataFolder);
        Assert.Equal((0.5f, 1f, 0.75f), (saved.GetFloat("bgmVolume"), saved.GetFloat("effectVolume"), saved.GetFloat("guideVolume")));
    }

    [Fact]
    public void EffectVolumeFromAScriptReachesLiveEffectsOnly()
    {
        // Both effects start before the first is stopped, so they hold different sources. The
        // stopped one waits in the pool at volume 1 when 0.4 is set, and GetEffect hands it out
        // below.
        Lua("""
            ap = CS.AudioPlay.Instance
            idle = ap:PlayEffect('Assets/Audio/Short.wav')
            live = ap:PlayEffect('Assets/Audio/Music.wav', true)
            ap:StopEffect(idle)
            ap.EffectVolume = 0.4
            """);
        var player = AudioPlay.Instance;
        Assert.Equal(0.4f, player.EffectSource(2)!.Volume);
        Assert.Equal(1f, player.GetEffect().Volume);
    }

    [Fact]
    public void GetAudioAsyncDeliversTheClipToAScriptAndWrongArgumentsRaiseTheBindingError()
    {
        // `length` stays nil until the callback runs, which is what the wait below tests.
        Lua("CS.AssetLocator.GetAudioAsync('Assets/Audio/Short.wav', function(clip) length = clip.Length end)");
        StepUntil(() => env.GetGlobal<object>("length") is not null);
        Assert.Equal(0.3, Convert.ToDouble(env.GetGlobal<object>("length")), 3);

        var e = Assert.ThrowsAny<Exception>(() => Lua("CS.AudioPlay.Instance:PlayEffect({})"));
        Assert.Contains("invalid arguments to AudioPlay.PlayEffect!", e.Message);
    }
}
