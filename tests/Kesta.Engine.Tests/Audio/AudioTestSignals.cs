/*
 * Supplies clips whose samples can be worked out by formula, and reduces rendered buffers to
 * values a test can assert on. Sine and Constant make the input; Channel splits the interleaved
 * mix, and Peak and RisingZeroCrossings measure it. Nothing here holds state.
 */
using Kesta.Engine.Audio;

namespace Kesta.Engine.Tests.Audio;

/// <summary>Synthesised clips and measurements on rendered mix.</summary>
internal static class AudioTestSignals
{
    public static AudioClip Sine(double hz, int rate, double seconds, float amplitude = 1f, int channels = 1)
    {
        // Rounding keeps a product that lands just under a whole number from losing a frame;
        // 22,050 * 0.02 gives 441.
        int frames = (int)System.Math.Round(rate * seconds);
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float v = amplitude * (float)System.Math.Sin(2 * System.Math.PI * hz * i / rate);
            for (int c = 0; c < channels; c++)
                samples[i * channels + c] = v;
        }
        return AudioClip.Create($"sine{hz}", samples, channels, rate);
    }

    public static AudioClip Constant(float value, int rate, int frames) =>
        AudioClip.Create("dc", Enumerable.Repeat(value, frames).ToArray(), 1, rate);

    /// <summary>One channel of an interleaved buffer.</summary>
    public static float[] Channel(float[] interleaved, int channel, int channels = 2) =>
        Enumerable.Range(0, interleaved.Length / channels).Select(i => interleaved[i * channels + channel]).ToArray();

    public static float Peak(ReadOnlySpan<float> samples)
    {
        // Starting from zero makes an empty span count as silence.
        float peak = 0;
        foreach (float s in samples)
            peak = System.Math.Max(peak, System.Math.Abs(s));
        return peak;
    }

    /// <summary>Sign changes from negative to non-negative: one per cycle of a sine.</summary>
    public static int RisingZeroCrossings(float[] samples)
    {
        int n = 0;
        // Starts at 1 because each step looks back one sample, so a rise at index 0 is not
        // counted.
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0 && samples[i] >= 0)
                n++;
        return n;
    }

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);
}
