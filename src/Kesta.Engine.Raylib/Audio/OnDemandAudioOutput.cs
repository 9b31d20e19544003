using Kesta.Engine.Audio;

namespace Kesta.Engine.Raylib.Audio;

/// <summary>
/// The sound device, opened the first time something plays rather than with the window: a game or a run that plays
/// nothing never loads the sound libraries or reaches a sound server (a few MB and a thread), and one that does
/// pays the opening on a thread of the pool, not on the way to its first frame.
/// </summary>
/// <remarks>
/// While the device opens nothing is rendered, so the first sound starts from its beginning once the device is
/// there. An opening that takes longer than <see cref="HoldLimit"/> (a sound server timing out) lets the silent
/// output consume the mix on the clock meanwhile, so that playback time never stalls for long. When no device opens,
/// one warning line says so and the silent output stays.
/// </remarks>
public sealed class OnDemandAudioOutput : IAudioOutput
{
    /// <summary>How long sound waits, unrendered, for the device to open.</summary>
    public const double HoldLimit = 0.2;

    private readonly Func<double> clock;
    private Task? opening;
    private double openingSince;
    private NullAudioOutput? waiting;
    private IAudioOutput? output;
    private bool disposed;

    /// <param name="clock">Seconds, never decreasing: the runtime's real clock, for the wait and the silent output.</param>
    public OnDemandAudioOutput(Func<double> clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    public string Name => output?.Name ?? (opening is null ? "sound device (not opened yet)" : "sound device (opening)");

    /// <summary>Whether the device was asked for: something has played.</summary>
    public bool DeviceRequested => opening is not null || output is not null;

    public void Pump(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (disposed)
            return;
        if (output is { } ready)
        {
            ready.Pump(mixer);
            return;
        }
        if (opening is null)
        {
            if (mixer.SourceCount == 0)
                return;
            opening = RaylibAudioOutput.BeginOpenDevice();
            openingSince = clock();
        }
        if (opening.IsCompleted)
        {
            var opened = opening;
            opening = null;
            output = (IAudioOutput?)RaylibAudioOutput.TryOpen(mixer, opened) ?? waiting ?? new NullAudioOutput(clock);
            waiting = null;
            output.Pump(mixer);
            return;
        }
        if (clock() - openingSince > HoldLimit)
            (waiting ??= new NullAudioOutput(clock)).Pump(mixer);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (opening is { } pending)
        {
            // Opened for a game that is ending: wait for it so that it can be closed.
            opening = null;
            pending.GetAwaiter().GetResult();
            RaylibAudioOutput.CloseDeviceIfOpen();
        }
        output?.Dispose();
    }
}
