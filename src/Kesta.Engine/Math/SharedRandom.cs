using Kesta.Engine.Platform;

namespace Kesta.Engine;

/// <summary>The runtime's one shared random generator, for code that reaches the engine through static calls.</summary>
public static class SharedRandom
{
    private static RandomSource Source => EngineRuntime.RequireCurrent().Random;

    public static void InitState(int seed) => Source.SetSeed(seed);

    public static float Value => Source.Value;

    public static float Range(float min, float max) => Source.Range(min, max);

    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);
}
