namespace Kesta.Engine.Scheduling;

/// <summary>Yield to resume once that many seconds of scaled game time have passed. Immutable, so one instance can be yielded again and again.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
