/*
 * Checks the engine's small value helpers: Perlin noise, the shared random generator, hex colours
 * and layer masks. The random generator keeps one state for all callers, so the order of draws
 * after InitState matters in its test. The other helpers are tested as plain functions of their
 * arguments.
 */
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Math;

public sealed class RandomAndNoiseTests : EngineFixture
{
    [Fact]
    public void PerlinNoiseStaysInZeroToOneIsSmoothAndDeterministic()
    {
        // Each starts at the opposite end of the range, so the first sample replaces both.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // The fractional steps spread the samples over many positions inside the lattice
                // cells, and x runs from -17 to about 17.4 to cover negative input.
                float x = i * 0.173f - 17f, y = j * 0.219f + 3f;
                float v = Noise.Perlin(x, y);
                Assert.InRange(v, 0f, 1f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                // Continuous: a tiny step moves the value a tiny amount.
                Assert.True(MathF.Abs(Noise.Perlin(x + 1e-3f, y) - v) < 0.01f);
            }
        }
        Assert.True(min < 0.2f && max > 0.8f, $"range {min}..{max} uses too little of 0..1");
        Assert.Equal(0.5f, Noise.Perlin(3f, 7f)); // lattice points are the midpoint
        Assert.Equal(Noise.Perlin(1.37f, 8.91f), Noise.Perlin(1.37f, 8.91f));
        Assert.NotEqual(Noise.Perlin(1.37f, 8.91f), Noise.Perlin(8.91f, 1.37f));
    }

    [Fact]
    public void SharedRandomIsSeedableAndStaysInItsRanges()
    {
        SharedRandom.InitState(1234);
        var first = Enumerable.Range(0, 20).Select(_ => SharedRandom.Value).ToArray();
        // The same seed must replay the same 20 values, and the neighbouring seed below must not.
        SharedRandom.InitState(1234);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => SharedRandom.Value));
        SharedRandom.InitState(1235);
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => SharedRandom.Value));

        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(SharedRandom.Value, 0f, 1f);
            Assert.InRange(SharedRandom.Range(-2f, 3f), -2f, 3f);
            // The upper bound is exclusive for integers, so this gives -3 to 3, the seven values
            // counted after the loop.
            int k = SharedRandom.Range(-3, 4);
            Assert.InRange(k, -3, 3);
            seen.Add(k);
        }
        Assert.Equal(7, seen.Count);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, SharedRandom.Range(5, 5));
        // The width of this range does not fit in an int, so it shows any overflow in the
        // calculation.
        Assert.InRange(SharedRandom.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    /// <summary>
    /// The hash is optional and a missing alpha means opaque. 80 in hex is 128, and 128 / 255 is
    /// 0.50196.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 0.50196f)]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    public void ColoursParseFromHex(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// The last case has an accepted length, eight characters after the hash, but a plus sign is
    /// not a hex digit. The three-digit short form is refused as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#+1234567")]
    public void BadHexColoursAreRefused(string text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void LayerMaskContainsItsLayers()
    {
        var mask = LayerMask.FromLayers(0, 5, 31);
        Assert.True(mask.Contains(5) && mask.Contains(31) && !mask.Contains(4));
        // In C# a shift by 32 on an int acts as a shift by 0. Layer 0 is in this mask, so an
        // unchecked shift would wrongly answer true.
        Assert.False(mask.Contains(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayers(32));
    }
}
