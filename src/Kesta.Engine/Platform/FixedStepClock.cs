namespace Kesta.Engine.Platform;

/// <summary>
/// A clock that moves by exactly <see cref="Step"/> seconds per frame: the first frame reads 0, the next Step, and so
/// on. Tests and headless runs get the same frame times on every machine.
/// </summary>
public sealed class FixedStepClock : IFrameClock
{
    private double now;
    private bool started;
    private double step;

    public FixedStepClock(double step = 1.0 / 60.0) => Step = step;

    /// <summary>Seconds per frame; may be changed between frames.</summary>
    public double Step
    {
        get => step;
        set
        {
            if (!(value >= 0) || double.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A frame step is a finite number of seconds of at least 0.");
            step = value;
        }
    }

    public double Now => now;

    public double NextFrame()
    {
        if (started)
            now += step;
        started = true;
        return now;
    }

    /// <summary>Moves the clock on without a frame, as a stall would.</summary>
    public void Skip(double seconds) => now += System.Math.Max(0, seconds);
}
