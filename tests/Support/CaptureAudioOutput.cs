using Kesta.Engine.Audio;

namespace Kesta.Testing;

/// <summary>
/// Nothing is rendered on its own; <see cref="Render(AudioMixer, double)"/> renders the given time of
/// mix into a buffer and hands it back, so that playback advances exactly as far as the test says.
/// </summary>
internal sealed class CaptureAudioOutput : IAudioOutput
{
    public string Name => "capture output";

    public void Pump(AudioMixer mixer) { }

    /// <summary>Interleaved samples of <paramref name="milliseconds"/> of mix (rounded to whole frames).</summary>
    public static float[] Render(AudioMixer mixer, double milliseconds)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        int frames = (int)Math.Round(milliseconds * mixer.SampleRate / 1000.0);
        var buffer = new float[frames * mixer.Channels];
        mixer.Mix(buffer);
        return buffer;
    }

    public void Dispose() { }
}
