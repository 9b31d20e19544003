using Kesta.Testing;
using Kesta.Engine.Audio;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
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

            // The first frame opens the window and the device; the clock that counts starts after it.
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
            if (runtime.Audio.Output is NullAudioOutput)
                Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains("no audio device"));
            else
                Assert.Empty(log.Messages(LogLevel.Warning));
        }
        finally
        {
            Log.SetSinks(ConsoleLogSink.Instance);
        }
    }
}
