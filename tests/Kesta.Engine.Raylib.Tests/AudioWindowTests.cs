using Kesta.Testing;
using Kesta.Engine.Audio;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Raylib.Audio;
using Kesta.Engine.Raylib.Window;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>The window with sound: on a device when one opens, otherwise silent with one warning, on the real clock.</summary>
public sealed class AudioWindowTests
{
    [WindowFact]
    public void MusicPlaysInTheWindowAndItsPlaybackTimeFollowsTheRealClock()
    {
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            using var runtime = new EngineRuntime(new RuntimeOptions(), new RaylibBackend(new RaylibBackendOptions { Hidden = true }));
            var music = new SceneObject("Music").AddComponent<AudioSource>();
            var samples = new float[48000 * 2];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = 0.1f * MathF.Sin(2 * MathF.PI * 220 * i / 48000f);
            music.Clip = AudioClip.Create("music", samples, 1, 48000);
            music.Loop = true;
            music.Play();

            // The first frame opens the window and, as the music plays, begins opening the device; the clock that
            // counts starts after it.
            runtime.Step();
            float start = music.Time;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < 0.75)
                runtime.Step();
            float played = music.Time - start;
            Console.WriteLine($"audio window test: output {runtime.Audio.Output?.Name}, {played:0.000} s played in {watch.Elapsed.TotalSeconds:0.000} s");

            Assert.True(music.IsPlaying);
            // Less than the wall clock only when frames stall beyond what the silent output catches up.
            Assert.InRange(played, 0.35f, 1.0f);
            Assert.Empty(log.Messages(LogLevel.Error));
            AssertDeviceOpenedOrOneWarning(runtime, log);
        }
        finally
        {
            Log.SetSinks(ConsoleLogSink.Instance);
        }
    }

    [WindowFact]
    public void TheSoundDeviceIsOpenedOnlyOnceSomethingPlays()
    {
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            using var runtime = new EngineRuntime(new RuntimeOptions(), new RaylibBackend(new RaylibBackendOptions { Hidden = true }));
            var source = new SceneObject("Click").AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("click", new float[4800], 1, 48000);
            for (int i = 0; i < 10; i++)
                runtime.Step();

            // A game that has played nothing has not asked for the device (nor said that none opened).
            var onDemand = Assert.IsType<OnDemandAudioOutput>(runtime.Audio.Output);
            Assert.False(onDemand.DeviceRequested);
            Assert.False(Raylib_cs.Raylib.IsAudioDeviceReady());
            Assert.Empty(log.Messages(LogLevel.Warning));

            source.Play();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (onDemand.Name.Contains("opening") || !onDemand.DeviceRequested)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the device never finished opening");
                runtime.Step();
            }
            runtime.Step();
            Assert.True(onDemand.DeviceRequested);
            AssertDeviceOpenedOrOneWarning(runtime, log);
        }
        finally
        {
            Log.SetSinks(ConsoleLogSink.Instance);
        }
    }

    private static void AssertDeviceOpenedOrOneWarning(EngineRuntime runtime, MemoryLogSink log)
    {
        if (Raylib_cs.Raylib.IsAudioDeviceReady())
            Assert.Empty(log.Messages(LogLevel.Warning));
        else
            Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains("no audio device"));
        Assert.DoesNotContain("opening", runtime.Audio.Output!.Name);
    }
}
