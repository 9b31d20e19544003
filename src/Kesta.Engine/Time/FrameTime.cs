namespace Kesta.Engine;

/// <summary>
/// The runtime's time model. The frame loop advances it once per frame from the backend's clock;
/// everything else only reads it.
/// </summary>
public sealed class FrameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float maximumDeltaTime = 1f / 3f;
    private double accumulator;

    /// <summary>Scaled seconds of this frame, capped at <see cref="MaximumDeltaTime"/>; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also when read inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, capped like the scaled value so that one stall cannot flood the fixed steps.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, at the beginning of this frame (inside a fixed step, the fixed step's time).</summary>
    public double Time => InFixedStep ? FixedTime : FrameTimeSinceStart;

    public double FrameTimeSinceStart { get; private set; }

    /// <summary>Real seconds since start, read at the beginning of this frame.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Scaled time of the fixed step that ran last.</summary>
    public double FixedTime { get; private set; }

    public bool InFixedStep { get; internal set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0.");
            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step length is a finite number above 0.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>Upper bound of one frame's delta (default 1/3 s), so that a long stall does not jump the game.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time is a finite number above 0.");
            maximumDeltaTime = value;
        }
    }

    /// <summary>Starts a frame whose clock reads <paramref name="realNow"/> seconds since start.</summary>
    internal void BeginFrame(double realNow)
    {
        double realDelta = FrameCount == 0 ? 0.0 : System.Math.Max(0.0, realNow - RealTimeSinceStart);
        RealTimeSinceStart = realNow;
        UnscaledDeltaTime = (float)System.Math.Min(realDelta, maximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        FrameTimeSinceStart += FrameDeltaTime;
        accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step out of the accumulator if a whole one is there.</summary>
    internal bool TryTakeFixedStep()
    {
        // A small tolerance keeps float rounding from losing a step when frame and step lengths are equal.
        if (accumulator + 1e-7 < fixedDeltaTime)
            return false;
        accumulator -= fixedDeltaTime;
        FixedTime += fixedDeltaTime;
        return true;
    }
}
