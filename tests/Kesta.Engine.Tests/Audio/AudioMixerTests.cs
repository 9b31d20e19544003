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

    /// <summary>
    /// xUnit makes a new instance for each test, so the capture output is in place before a test
    /// plays its first source.
    /// </summary>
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
        // Stopped before the second source plays; otherwise the quiet render would hold the sum of
        // both.
        full.Stop();
        var half = Source(Sine(440, 48000, 1), volume: 0.5f);
        half.Play();
        var quiet = Render(100);

        Assert.Equal(1f, Peak(loud), 2);
        Assert.Equal(0.5f, Peak(quiet), 2);
        // Both clips start at phase zero, so the two renders can be compared sample by sample and
        // not just by peak.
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
        // Twice as long as the first render, so a pause that only muted the source would show up
        // as a time of 0.75.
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
        // 350 ms is 16,800 frames, three and a half passes of the 4,800-frame clip; the modulo
        // restarts the expected sine at each pass.
        for (int i = 0; i < left.Length; i++)
            Assert.Equal((float)System.Math.Sin(2 * System.Math.PI * 440 * (i % 4800) / 48000), left[i], 4);
        Assert.True(looped.IsPlaying);
        // 16,800 - 3 * 4,800 leaves 2,400 frames, which is 0.05 s into the fourth pass.
        Assert.Equal(0.05f, looped.Time, 3);

        var once = Source(Sine(440, 48000, 0.1));
        // The looping source would otherwise still sound in the tail that must be silent.
        looped.Stop();
        once.Play();
        var tail = Channel(Render(200), 0);
        Assert.False(once.IsPlaying);
        // 200 ms gives 9,600 frames per channel and the clip fills the first 4,800, so the rest
        // must be exact silence.
        Assert.Equal(0f, Peak(tail.AsSpan(4800)));
    }

    [Fact]
    public void ResampledLoopWrapsWithoutAGap()
    {
        // 22,050 Hz, 441 frames = 0.02 s holding 4 whole cycles of 200 Hz; looped on a 48,000 Hz mix it is one tone.
        var looped = Source(Sine(200, 22050, 0.02), loop: true);
        looped.Play();
        var left = Channel(Render(100), 0);
        // One pass is 960 output frames, so 4,800 frames cross the loop point four times. Two
        // decimals leave room for interpolation error.
        for (int i = 0; i < left.Length; i++)
            Assert.Equal((float)System.Math.Sin(2 * System.Math.PI * 200 * i / 48000.0), left[i], 2);
    }

    /// <summary>
    /// One second of a 500 Hz tone (left) and 700 Hz (right) at each rate, played on the 48 kHz mix. Clips near or above
    /// the mix's rate are stored once at 48 kHz (so the clip's samples replace, not join, the ones it was made from);
    /// much lower rates stay as they are. Either way the clip keeps its own length, and the sound is the tone read by
    /// linear interpolation: within that method's error bound, (2π f / rate)² / 8, of the true tone at every frame.
    /// </summary>
    [Theory]
    [InlineData(8000, 8000)]
    [InlineData(22050, 22050)]
    [InlineData(32000, 48000)]
    [InlineData(44100, 48000)]
    [InlineData(96000, 48000)]
    [InlineData(192000, 48000)]
    public void A_clip_at_any_rate_plays_its_tone_within_the_interpolation_bound_and_keeps_its_length(int rate, int storedAt)
    {
        var samples = new float[rate * 2];
        for (int i = 0; i < rate; i++)
        {
            samples[i * 2] = 0.5f * (float)System.Math.Sin(2 * System.Math.PI * 500 * i / rate);
            samples[i * 2 + 1] = 0.5f * (float)System.Math.Sin(2 * System.Math.PI * 700 * i / rate);
        }
        var clip = AudioClip.Create("tones", samples, 2, rate);
        Assert.Equal((rate, rate, 1f, storedAt), (clip.SampleRate, clip.Frames, clip.Length, clip.PlaybackRate));
        Assert.Equal(storedAt * 2, clip.Samples.Length);

        var source = Source(clip);
        source.Play();
        var mix = Render(500);
        Assert.Equal(0.5f, source.Time, 4);
        for (int ch = 0; ch < 2; ch++)
        {
            double hz = ch == 0 ? 500 : 700;
            double bound = 0.5 * System.Math.Pow(2 * System.Math.PI * hz / rate, 2) / 8 + 1e-5;
            var heard = Channel(mix, ch);
            for (int k = 0; k < heard.Length; k++)
                Assert.True(System.Math.Abs(heard[k] - 0.5 * System.Math.Sin(2 * System.Math.PI * hz * k / 48000)) <= bound,
                    $"channel {ch}, frame {k}: {heard[k]}");
        }
    }

    /// <summary>
    /// 1,000 frames at 44.1 kHz holding ten whole cycles: 1,088.4 frames of the mix, stored as 1,088. Looped, it must
    /// run on as one tone of ten cycles every 1,088 frames, through the last frames of each pass, which a loop reads
    /// towards the clip's first frame; a one-shot of a click holds its last frame instead, and stops.
    /// </summary>
    [Fact]
    public void A_resampled_clip_loops_seamlessly_over_a_whole_number_of_mix_frames_and_a_one_shot_holds_its_end()
    {
        var cycles = new float[1000];
        for (int i = 0; i < cycles.Length; i++)
            cycles[i] = (float)System.Math.Sin(2 * System.Math.PI * 10 * i / 1000);
        var looped = Source(AudioClip.Create("ten", cycles, 1, 44100), loop: true);
        looped.Play();
        var left = Channel(Render(120), 0);
        double bound = System.Math.Pow(2 * System.Math.PI / 100, 2) / 8 + 1e-5;
        for (int k = 0; k < left.Length; k++)
            Assert.True(System.Math.Abs(left[k] - System.Math.Sin(2 * System.Math.PI * 10 * k / 1088.0)) <= bound, $"frame {k}: {left[k]}");
        looped.Stop();

        var click = new float[100];
        click[0] = 1f;
        var once = Source(AudioClip.Create("click", click, 1, 44100));
        var again = Source(AudioClip.Create("click", click, 1, 44100), loop: true);
        once.Play();
        var oneShot = Channel(Render(10), 0);
        once.Stop();
        again.Play();
        var loopedClick = Channel(Render(10), 0);
        // 100 frames at 44.1 kHz are 109 of the mix; the last of them reads the clip at 108 × 100 / 109 = 99 + 9/109,
        // past its last frame: a loop is 9/109 of the way to the click that starts it again.
        Assert.Equal(0f, oneShot[108]);
        Assert.Equal(9f / 109, loopedClick[108], 6);
        Assert.Equal(1f, loopedClick[109]);
        Assert.All(oneShot[109..], v => Assert.Equal(0f, v));
        Assert.False(once.IsPlaying);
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

        // The first two sources are still playing, so the raw sum is 0.375 + 0.9 = 1.275, which
        // must come out as exactly 1.
        Source(Constant(0.9f, 48000, 48000)).Play();
        Assert.All(Render(10), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void A22050HzClipPlaysAtItsOwnPitchOnA48000HzMix()
    {
        var source = Source(Sine(441, 22050, 2));
        source.Play();
        var left = Channel(Render(1000), 0);
        // One second holds 441 cycles, but the rise at the very first sample has no negative
        // sample before it, so about 440 are counted. Played without resampling, the clip would
        // give about 960.
        Assert.InRange(RisingZeroCrossings(left), 440, 442);
        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void StereoClipsKeepTheirChannelsAndMonoOnesGoToBoth()
    {
        // Two identical frames of left 0.5 and right -0.25. They loop because 1 ms already needs
        // 48 frames.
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
        // The disabled source still counts and the destroyed one is gone. The disabled one's time
        // has not moved either.
        Assert.Equal(1, Mixer.SourceCount);
        Assert.Equal(0f, disabled.Time);

        // Clips at 44,100 Hz that loop take the measurement through resampling. The volumes add up
        // to at most 32 * 0.03 = 0.96, below full scale.
        for (int i = 0; i < 32; i++)
            Source(Sine(440 + i, 44100, 1), volume: 0.03f, loop: true).Play();
        var buffer = new float[960];
        // Warm enough for the JIT's later tiers to have settled in: in a busy full run, a re-jitted mix loop was
        // seen to account for a few hundred bytes inside the measurement.
        for (int i = 0; i < 300; i++)
            Mixer.Mix(buffer);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Mixer.Mix(buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheNullOutputConsumesTheMixOnItsClock()
    {
        // The output reads this variable through the lambda, so assigning to it moves the clock.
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
        // The clock jumps by 9.6 s but the source advances by MaximumCatchUp only.
        Assert.Equal(0.4f + (float)NullAudioOutput.MaximumCatchUp, source.Time, 3);
    }

    [Fact]
    public void TheRuntimeRunsTheNullOutputOnItsFrameClock()
    {
        using var runtime = new Kesta.Engine.Platform.EngineRuntime(backend: Kesta.Engine.Platform.HeadlessBackend.WithFixedStep(0.1));
        // Made after the second runtime exists; the test needs the source to be mixed by that
        // runtime and not by the fixture's.
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Sine(440, 48000, 10);
        source.Play();
        for (int i = 0; i < 6; i++)
            runtime.Step();
        Assert.IsType<NullAudioOutput>(runtime.Audio.Output);
        // Six steps of 0.1 s advance the source by five intervals, hence 0.5 and not 0.6.
        Assert.Equal(0.5f, source.Time, 3);
    }
}
