namespace Kesta.Engine.Scheduling;

/// <summary>Yield to resume once that many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
