namespace Kesta.Engine;

/// <summary>
/// A seedable generator (xorshift128) whose sequence for a seed is fixed across runs and .NET versions,
/// which <see cref="System.Random"/> does not promise.
/// </summary>
public sealed class RandomSource
{
    private uint x, y, z, w;

    public RandomSource() : this(Environment.TickCount) { }

    public RandomSource(int seed) => SetSeed(seed);

    public void SetSeed(int seed)
    {
        // splitmix32 spreads a small seed over all four words so that nearby seeds give unrelated sequences.
        uint s = (uint)seed;
        x = Mix(ref s);
        y = Mix(ref s);
        z = Mix(ref s);
        w = Mix(ref s);
        if ((x | y | z | w) == 0)
            w = 1;
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>Uniform in 0..1, both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in min..max, both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in min..max-1; min when max &lt;= min.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    private static uint Mix(ref uint s)
    {
        uint r = s += 0x9E3779B9u;
        r = (r ^ (r >> 16)) * 0x85EBCA6Bu;
        r = (r ^ (r >> 13)) * 0xC2B2AE35u;
        return r ^ (r >> 16);
    }
}
