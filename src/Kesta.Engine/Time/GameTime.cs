/*
 * Forwards time reads and writes to the current runtime's FrameTime and keeps no copy of its own.
 */
using Kesta.Engine.Platform;

namespace Kesta.Engine;

/// <summary>Static view of the current runtime's <see cref="FrameTime"/>.</summary>
public static class GameTime
{
    /// <summary>
    /// Runs RequireCurrent on each access instead of caching, so values follow whichever runtime is
    /// current at that moment.
    /// </summary>
    private static FrameTime Current => EngineRuntime.RequireCurrent().Time;

    public static float DeltaTime => Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static double Time => Current.Time;
    public static double RealTimeSinceStart => Current.RealTimeSinceStart;
    public static int FrameCount => Current.FrameCount;

    public static float FixedDeltaTime
    {
        get => Current.FixedDeltaTime;
        set => Current.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }
}
