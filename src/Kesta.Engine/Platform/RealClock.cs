using System.Diagnostics;

namespace Kesta.Engine.Platform;

/// <summary>Wall-clock time from a monotonic stopwatch.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double NextFrame() => watch.Elapsed.TotalSeconds;
}
