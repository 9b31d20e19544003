using Kesta.Testing;
using Kesta.Engine.Audio;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;
using static Kesta.Engine.Tests.Audio.AudioTestSignals;

namespace Kesta.Engine.Tests.Audio;

public sealed class AudioMixerTests : EngineFixture
{
    private readonly CaptureAudioOutput capture = new();

    public AudioMixerTests() => Runtime.Audio.UseOutput(capture);

    private AudioMixer Mixer => Runtime.Audio;

    private AudioSource Source(AudioClip clip, float volume = 1f, bool loop = false)
    {
        var source = new SceneObject("src").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    private float[] Render(double ms) => CaptureAudioOutput.Render(Mixer, ms);

    [Fact]
    public void HalfVolumeRendersHalfTheAmplitudeOnBothChannels()
    {
        var full = Source(Sine(440, 48000, 1));
        full.Play();
        var loud = Render(100);
        full.Stop();
        var half = Source(Sine(440, 48000, 1), volume: 0.5f);
        half.Play();
        var quiet = Render(100);

        Assert.Equal(1f, Peak(loud), 2);
        Assert.Equal(0.5f, Peak(quiet), 2);
        for (int i = 0; i < loud.Length; i++)
            Assert.Equal(loud[i] * 0.5f, quiet[i], 5);
        Assert.Equal(Channel(quiet, 0), Channel(quiet, 1));
    }

    [Fact]
    public void PauseHoldsThePlaybackTimeAndResumeContinuesFromIt()
    {
        var source = Source(Sine(440, 48000, 2));
        source.Play();
        Render(250);
        Assert.Equal(0.25f, source.Time, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        var silence = Render(500);
        Assert.Equal(0f, Peak(silence));
        Assert.Equal(0.25f, source.Time, 3);

        source.Resume();
        Assert.True(source.IsPlaying);
        Render(250);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void ALoopingSourceWrapsWithoutAGapAndAOneShotEnds()
    {
        // 0.1 s holding exactly 44 cycles: looped, the sine must run on as if it were one long tone.
        var looped = Source(Sine(440, 48000, 0.1), loop: true);
        looped.Play();
        var left = Channel(Render(350), 0);
        for (int i = 0; i < left.Length; i++)
            Assert.Equal((float)System.Math.Sin(2 * System.Math.PI * 440 * (i % 4800) / 48000), left[i], 4);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.05f, looped.Time, 3);

        var once = Source(Sine(440, 48000, 0.1));
        looped.Stop();
        once.Play();
        var tail = Channel(Render(200), 0);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, Peak(tail.AsSpan(4800)));
    }

    [Fact]
    public void ResampledLoopWrapsWithoutAGap()
    {
        // 22,050 Hz, 441 frames = 0.02 s holding 4 whole cycles of 200 Hz; looped on a 48,000 Hz mix it is one tone.
        var looped = Source(Sine(200, 22050, 0.02), loop: true);
        looped.Play();
        var left = Channel(Render(100), 0);
        for (int i = 0; i < left.Length; i++)
            Assert.Equal((float)System.Math.Sin(2 * System.Math.PI * 200 * i / 48000.0), left[i], 2);
    }

    public static TheoryData<int> ClipRates => new() { 8000, 11025, 22050, 44100, 48000, 96000, 192000 };

    /// <summary>
    /// Clips of one and two frames, mono and stereo, looping at any rate: the step may exceed the whole clip, and
    /// the position must wrap into it every time (it used to read past the clip: NaN, or an access violation).
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipRates))]
    public void Clips_of_one_and_two_frames_loop_at_any_rate_for_ten_seconds_with_finite_output(int rate)
    {
        var one = Source(AudioClip.Create("one", [0.1f], 1, rate), loop: true);
        var two = Source(AudioClip.Create("two", [0.25f, 0.25f, -0.25f, -0.25f], 2, rate), loop: true);
        var oneShot = Source(AudioClip.Create("shot", [0.5f, 0.5f], 1, rate));
        one.Play();
        two.Play();
        oneShot.Play();
        var mix = Render(10_000);
        Assert.Equal(Mixer.SampleRate * 10 * 2, mix.Length);
        Assert.All(mix, v => Assert.True(float.IsFinite(v) && System.Math.Abs(v) <= 0.85f, $"sample {v}"));
        Assert.False(oneShot.IsPlaying);
        // Where the step is a whole number of clips, every output frame lands on the clip's first frame.
        if (rate % Mixer.SampleRate == 0 && rate / Mixer.SampleRate % 2 == 0)
            Assert.All(mix[^200..], v => Assert.Equal(0.35f, v, 5));
    }

    [Fact]
    public void TwoSourcesSumAndTheSumIsHeldToFullScale()
    {
        Source(Constant(0.25f, 48000, 48000)).Play();
        Source(Constant(0.125f, 48000, 48000)).Play();
        Assert.All(Render(10), s => Assert.Equal(0.375f, s, 6));

        Source(Constant(0.9f, 48000, 48000)).Play();
        Assert.All(Render(10), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void A22050HzClipPlaysAtItsOwnPitchOnA48000HzMix()
    {
        var source = Source(Sine(441, 22050, 2));
        source.Play();
        var left = Channel(Render(1000), 0);
        Assert.InRange(RisingZeroCrossings(left), 440, 442);
        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void StereoClipsKeepTheirChannelsAndMonoOnesGoToBoth()
    {
        var stereo = AudioClip.Create("lr", [0.5f, -0.25f, 0.5f, -0.25f], 2, 48000);
        Source(stereo, loop: true).Play();
        var mix = Render(1);
        Assert.All(Channel(mix, 0), s => Assert.Equal(0.5f, s));
        Assert.All(Channel(mix, 1), s => Assert.Equal(-0.25f, s));
    }

    [Fact]
    public void SilentWhenDisabledLoadingOrDestroyedAndMixingAllocatesNothing()
    {
        var disabled = Source(Constant(0.5f, 48000, 48000));
        disabled.Play();
        disabled.Enabled = false;
        var destroyed = Source(Constant(0.5f, 48000, 48000));
        destroyed.Play();
        EngineObject.Destroy(destroyed.SceneObject);
        Step();
        Assert.Equal(0f, Peak(Render(10)));
        Assert.Equal(1, Mixer.SourceCount);
        Assert.Equal(0f, disabled.Time);

        for (int i = 0; i < 32; i++)
            Source(Sine(440 + i, 44100, 1), volume: 0.03f, loop: true).Play();
        var buffer = new float[960];
        // Warm enough for the JIT's later tiers to have settled in: in a busy full run, a re-jitted mix loop was
        // seen to account for a few hundred bytes inside the measurement.
        for (int i = 0; i < 300; i++)
            Mixer.Mix(buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Mixer.Mix(buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheNullOutputConsumesTheMixOnItsClock()
    {
        double now = 0;
        var output = new NullAudioOutput(() => now);
        Mixer.UseOutput(output);
        var source = Source(Sine(440, 48000, 10));
        source.Play();
        Mixer.Update();
        now = 0.2;
        Mixer.Update();
        now = 0.4;
        Mixer.Update();
        Assert.Equal(0.4f, source.Time, 3);
        // A stall is not caught up in full: a device would have run dry instead.
        now = 10;
        Mixer.Update();
        Assert.Equal(0.4f + (float)NullAudioOutput.MaximumCatchUp, source.Time, 3);
    }

    [Fact]
    public void TheRuntimeRunsTheNullOutputOnItsFrameClock()
    {
        using var runtime = new Kesta.Engine.Platform.EngineRuntime(backend: Kesta.Engine.Platform.HeadlessBackend.WithFixedStep(0.1));
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Sine(440, 48000, 10);
        source.Play();
        for (int i = 0; i < 6; i++)
            runtime.Step();
        Assert.IsType<NullAudioOutput>(runtime.Audio.Output);
        Assert.Equal(0.5f, source.Time, 3);
    }
}
