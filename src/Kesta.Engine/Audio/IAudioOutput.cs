namespace Kesta.Engine.Audio;

/// <summary>
/// Where the mix goes: a sound device, nothing on a clock, or a test's buffer. <see cref="Pump"/> is called on the
/// main thread once per frame and renders as much of the mix as the output has room for.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>For the log: "Raylib audio stream", "null output", ...</summary>
    string Name { get; }

    void Pump(AudioMixer mixer);
}
