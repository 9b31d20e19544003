/*
 * Tests the audio player directly in C#: effect ids and their pooled sources, music, guide, saved
 * volumes and the handling of unreadable files. The constructor writes good and deliberately
 * broken clips, and most tests then call Open before playing. A play call returns at once and the
 * clip arrives some frames later, so tests step the runtime and look at sources before, during and
 * after loading. Stopping an effect removes its id but returns its source to a pool, so a test
 * that needs the source afterwards fetches it while the id is still live.
 */
using Kesta.Engine.Audio;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Settings;
using Xunit;

namespace Kesta.Host.Tests.Audio;

public sealed class AudioPlayTests : HostContentRuntime
{
    private const string Short = "Assets/Audio/Short.wav";   // 0.3 s
    private const string Music = "Assets/Audio/Music.wav";   // 2 s

    public AudioPlayTests()
    {
        File(Short, TestTones.Wav(0.3));
        File(Music, TestTones.Wav(2, 220));
        File("Assets/Audio/Adpcm.wav", TestTones.AdpcmWav());
        var mp3 = System.IO.File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "audio", "tone440.mp3"));
        // The cut has to fall inside an MPEG frame, because the Cut.mp3 case below expects that
        // reason in the log. Another tone file or offset could end on a frame boundary and change
        // the message. System.IO.File is spelled out above because File here is the helper that
        // adds content.
        File("Assets/Audio/Cut.mp3", mp3[..(mp3.Length / 2 + 37)]);
        File("Assets/Audio/BadHeader.ogg", "OggS\0\u0002garbage where the Vorbis identification header belongs"u8.ToArray());
    }

    private static AudioPlay Player => AudioPlay.Instance;

    /// <summary>
    /// Steps frames until the effect's clip is set and returns its source. The id must still be
    /// live on entry, since EffectSource gives null for a stopped effect.
    /// </summary>
    private AudioSource Arrived(uint effect)
    {
        var source = Player.EffectSource(effect)!;
        StepUntil(() => source.Clip is not null);
        return source;
    }

    [Fact]
    public void IdsCountFromOneAndTheFirstPlayerIsAPersistentObject()
    {
        Open();
        // The third address has no file behind it, yet it still receives an id and counts as an
        // effect, because the load has not been resolved when the call returns.
        Assert.Equal([1u, 2u, 3u], [Player.PlayEffect(Short), Player.PlayEffect(Short, true), Player.PlayEffect("Assets/Audio/none.wav")]);
        Assert.Equal("AudioPlay", Player.SceneObject.Name);
        Assert.Same(Player, AudioPlay.Instance);
        Assert.Equal(3, Player.EffectCount);
    }

    [Fact]
    public void AnEffectStopsHalfASecondOfScaledTimeAfterItsLengthAndPausingDoesNotPostponeIt()
    {
        Open();
        Runtime.Time.TimeScale = 2f;
        uint effect = Player.PlayEffect(Short);
        var source = Arrived(effect);
        // Timing starts at the clip's arrival, not at the PlayEffect call, so the loading frames
        // are not counted.
        double started = Runtime.Time.RealTimeSinceStart;
        Assert.True(source.IsPlaying);
        Player.QuietEffect(effect);
        Assert.False(source.IsPlaying);

        // (0.3 s + 0.5 s) of game time at twice the speed: 0.4 s, that is 24 frames of 1/60 s.
        StepUntil(() => Player.EffectSource(effect) is null);
        // The margin of one and a half frames either way accepts 0.375 s to 0.425 s, since the
        // stop can only be seen on a frame boundary.
        Assert.InRange(Runtime.Time.RealTimeSinceStart - started, 0.4 - 1.5 * FrameTime, 0.4 + 1.5 * FrameTime);
        Assert.Equal(1, Player.PoolCount);
        Assert.False(source.IsPlaying);
        Assert.Same(source, Player.GetEffect());
    }

    [Fact]
    public void ALoopingEffectPlaysUntilStopped()
    {
        Open();
        uint effect = Player.PlayEffect(Short, loop: true);
        var source = Arrived(effect);
        // 120 frames are 2 s, well past the 0.8 s after which the same clip would have been
        // stopped without looping.
        Step(120);
        Assert.True(source.IsPlaying);
        Assert.Same(source, Player.EffectSource(effect));
        Player.StopAllEffect();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Player.EffectCount);
        Assert.Equal(1, Player.PoolCount);
    }

    [Fact]
    public void QuietBeforeTheClipArrivesDoesNotSilenceItAndStopBeforeItArrivesDropsIt()
    {
        Open();
        uint quiet = Player.PlayEffect(Short, loop: true);
        uint stopped = Player.PlayEffect(Music, loop: true);
        var stoppedSource = Player.EffectSource(stopped)!;
        Player.QuietEffect(quiet);
        Player.StopEffect(stopped);
        Assert.Equal(1, Player.PoolCount);

        var quietSource = Arrived(quiet);
        Assert.True(quietSource.IsPlaying);
        // Waiting for the load coroutine to end proves the late clip had its chance to reach the
        // stopped source; checking sooner would pass even if it were assigned later.
        StepUntil(() => !CoroutineManager.Instance.IsCoroutineRunning("GetAudioAsync" + Music));
        Step(5);
        Assert.Null(stoppedSource.Clip);
        Assert.False(stoppedSource.IsPlaying);
    }

    [Fact]
    public void IsOnWritesMusicAndEffectsAndPersistsThemAndLeavesTheGuide()
    {
        Open();
        Player.GuideVolume = 0.7f;
        Player.IsOn = false;
        Assert.Equal((0f, 0f, 0.7f), (Player.BgmVolume, Player.EffectVolume, Player.GuideVolume));
        // Volumes are saved in the background: on disk once the writer is done.
        Kesta.Host.Audio.PlayerSettings.Current.Flush();
        var saved = new Settings(DataFolder);
        // The default of -1 tells a saved 0 from a key that was not written.
        Assert.Equal((0f, 0f, 0.7f), (saved.GetFloat("bgmVolume", -1), saved.GetFloat("effectVolume", -1), saved.GetFloat("guideVolume", -1)));
        Assert.False(Player.IsOn);

        // Switching on writes 1 to both volumes; it does not bring back the 0.25 set just before.
        Player.BgmVolume = 0.25f;
        Player.IsOn = true;
        Assert.Equal((1f, 1f), (Player.BgmVolume, Player.EffectVolume));
        Assert.True(Player.IsOn);
        Kesta.Host.Audio.PlayerSettings.Current.Flush();
        Assert.Equal(1f, new Settings(DataFolder).GetFloat("bgmVolume", -1));
    }

    [Fact]
    public void APersistedHalfMusicVolumeReadsAsOffAndEveryVolumeComesBackAfterARestart()
    {
        // The setting is saved before the first use of Player, so the player starts from the
        // stored 0.5.
        var before = new Settings(DataFolder);
        before.SetFloat("bgmVolume", 0.5f);
        before.Save();
        Assert.False(Player.IsOn);
        Assert.Equal(0.5f, Player.BgmVolume);
        Player.GuideVolume = 0.25f;
        Player.EffectVolume = 1.5f;

        // Flush is not called here, so the volumes must survive on disposal alone. The effect
        // volume of 1.5 also shows that values above 1 are kept unclamped.
        Runtime.Dispose();
        using var restarted = new EngineRuntime(new RuntimeOptions { DataFolder = DataFolder }, HeadlessBackend.WithFixedStep(FrameTime));
        var again = AudioPlay.Instance;
        Assert.Equal((0.5f, 0.25f, 1.5f), (again.BgmVolume, again.GuideVolume, again.EffectVolume));
    }

    [Fact]
    public void EffectVolumeReachesPlayingAndLoadingEffectsButNotIdleSources()
    {
        Open();
        Player.EffectVolume = 0.8f;
        uint first = Player.PlayEffect(Short), second = Player.PlayEffect(Short), third = Player.PlayEffect(Short);
        var (a, idle) = (Player.EffectSource(first)!, Player.EffectSource(third)!);
        // The order of the stops matters: the pool gives back the source returned first, so the
        // next effect takes `a` and `idle` remains for the final check.
        Player.StopEffect(first);
        Player.StopEffect(third);
        var playing = Arrived(second);
        uint loadingId = Player.PlayEffect(Music);
        var loading = Player.EffectSource(loadingId)!;
        Assert.Same(a, loading);
        Assert.Null(loading.Clip);

        Player.EffectVolume = 0.3f;
        Assert.Equal((0.3f, 0.3f, 0.8f), (playing.Volume, loading.Volume, idle.Volume));
        Assert.Same(idle, Player.GetEffect());
    }

    [Fact]
    public void MusicLoopsAndTheNewestRequestWins()
    {
        Open();
        Player.BgmVolume = 0.6f;
        Player.PlayBGM(Short);
        Player.PlayBGM(Music);
        StepUntil(() => Player.Bgm.IsPlaying);
        // The extra half second gives the older request time to finish loading; if it could still
        // replace the newer music, the clip name would be wrong.
        Step(30);
        Assert.Equal("Music", Player.Bgm.Clip!.Name);
        Assert.True(Player.Bgm.Loop);
        Assert.Equal(0.6f, Player.Bgm.Volume);

        Player.PlayGuide(Short);
        StepUntil(() => Player.Guide.IsPlaying);
        Player.StopGuide();
        Assert.False(Player.Guide.IsPlaying);
    }

    [Theory]
    [InlineData("Assets/Audio/Missing.wav", "no AudioClip asset matches")]
    [InlineData("Assets/Audio/Adpcm.wav", "WAV format 0x0002")]
    [InlineData("Assets/Audio/BadHeader.ogg", "Ogg Vorbis")]
    [InlineData("Assets/Audio/Cut.mp3", "ends inside an MPEG frame")]
    public void BadAudioLogsOneLineForThatAssetAndTheMusicPlaysOn(string address, string reason)
    {
        Open();
        Player.PlayBGM(Music);
        StepUntil(() => Player.Bgm.IsPlaying);
        float before = Player.Bgm.Time;
        Player.PlayEffect(address);
        StepUntil(() => !CoroutineManager.Instance.IsCoroutineRunning("GetAudioAsync" + address));
        Step(10);
        // Warnings and errors are gathered together, so one failure reported at both levels would
        // break the single-line rule. The ten frames before this let a late second message show
        // up.
        var lines = LogSink.Messages(LogLevel.Warning).Concat(LogSink.Messages(LogLevel.Error)).Where(m => m.Contains(address)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("\n", line);
        Assert.True(Player.Bgm.IsPlaying);
        Assert.True(Player.Bgm.Time > before);
    }
}
