using Kesta.Engine.Audio;
using Kesta.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kesta.Engine.Raylib.Audio;

/// <summary>
/// The mix on the sound device through one Raylib audio stream of 32-bit float samples. The stream holds two
/// buffers of <see cref="BufferFrames"/> frames; each frame on the main thread refills whichever the device has
/// finished with, so the device always has about one buffer queued (43 ms at 48 kHz) and never waits on the game.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    public const int BufferFrames = 2048;

    private readonly AudioStream stream;
    private readonly float[] buffer;
    private bool open = true;

    private RaylibAudioOutput(AudioStream stream, int channels)
    {
        this.stream = stream;
        buffer = new float[BufferFrames * channels];
    }

    public string Name => "Raylib audio stream";

    /// <summary>
    /// Opens the sound device and a stream in the mixer's format; null, with one warning line, when no device
    /// opens (no sound card, no sound server), in which case the caller keeps its silent output.
    /// </summary>
    /// <param name="device">The device's opening begun with <see cref="BeginOpenDevice"/>; null opens it here.</param>
    public static RaylibAudioOutput? TryOpen(AudioMixer mixer, Task? device = null)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        (device ?? BeginOpenDevice()).GetAwaiter().GetResult();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("Kesta: no audio device could be opened (no sound card or sound server); sound plays silently, on the real clock.");
            return null;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = RL.LoadAudioStream((uint)mixer.SampleRate, 32, (uint)mixer.Channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            Log.Warning("Kesta: the audio device opened but refused a " + mixer.SampleRate + " Hz stream; sound plays silently.");
            return null;
        }
        RL.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, mixer.Channels);
    }

    /// <summary>
    /// Opens the sound device on a thread of the pool, which takes a few milliseconds of probing sound servers and
    /// cards, so that the frames go on meanwhile.
    /// </summary>
    public static Task BeginOpenDevice() => Task.Run(static () =>
    {
        AlsaErrorSilencer.Install();
        RL.InitAudioDevice();
    });

    /// <summary>Closes a device that <see cref="BeginOpenDevice"/> opened and no stream took over.</summary>
    public static void CloseDeviceIfOpen()
    {
        if (RL.IsAudioDeviceReady())
            RL.CloseAudioDevice();
    }

    public unsafe void Pump(AudioMixer mixer)
    {
        if (!open)
            return;
        // At most the two buffers the stream has; a processed flag means the device is done with one.
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(buffer);
            fixed (float* p = buffer)
                RL.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
