using Kesta.Engine.Scene;

namespace Kesta.Engine.Audio;

/// <summary>
/// Plays one clip through the runtime's mixer: from the start, looped or once, at a volume of 0 to 1; it can be
/// stopped, paused and resumed. Playback time moves only as the output consumes the mix, so it follows the sound
/// (or, with no sound device, the clock the null output runs on). A source that is disabled or on an inactive
/// object holds its place and is silent.
/// </summary>
public sealed class AudioSource : ScriptBehaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private AudioMixer? mixer;

    // Frames into the clip's stored samples (at its playback rate), fractional when the mixer resamples.
    internal double Position;
    internal bool Registered;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            clip = value;
            Position = 0;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1; values outside are held to that range.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Started and neither stopped, paused, nor at the end of a clip that does not loop.</summary>
    public bool IsPlaying => Playing && !IsPaused;

    public bool IsPaused { get; private set; }

    internal bool Playing { get; private set; }

    /// <summary>Seconds into the clip; a write lands on the nearest whole frame of the samples it plays from.</summary>
    public float Time
    {
        get => clip is { IsLoaded: true } c ? (float)(Position / c.PlaybackRate) : 0f;
        set
        {
            if (clip is not { IsLoaded: true } c)
                return;
            Position = Math.Clamp(Math.Round(value * (double)c.PlaybackRate), 0, Math.Max(0, c.PlaybackFrames - 1));
        }
    }

    /// <summary>Plays the clip from its start (a clip still loading starts when its samples arrive).</summary>
    public void Play()
    {
        Position = 0;
        Playing = true;
        IsPaused = false;
        (mixer ??= Runtime.Audio).Add(this);
    }

    /// <summary>Stops and rewinds; a later <see cref="Resume"/> does nothing.</summary>
    public void Stop()
    {
        Playing = false;
        IsPaused = false;
        Position = 0;
    }

    /// <summary>Holds the playback time; <see cref="Resume"/> continues from it.</summary>
    public void Pause()
    {
        if (Playing)
            IsPaused = true;
    }

    public void Resume() => IsPaused = false;

    /// <summary>Whether the mixer should add this source to the mix now.</summary>
    internal bool Audible => Playing && !IsPaused && !IsDestroyed && IsActiveAndEnabled && clip is { IsLoaded: true, Frames: > 0 };

    /// <summary>The end of a clip that does not loop.</summary>
    internal void Finished()
    {
        Playing = false;
        Position = 0;
    }
}
