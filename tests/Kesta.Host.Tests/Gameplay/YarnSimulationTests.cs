/*
 * Checks the yarn line point by point against Reference, a separate computation in 32-bit floats.
 * The noise depends on a seed and the side of the bow on one random draw, so tests that compare
 * with Reference call Prime first to fix both. They then move the ends and call Play, because Play
 * draws only when an end has moved since the last drawn line. The other tests cover the seed taken
 * at creation, unmoved ends, tiny segment counts and missing references.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Host.Tests.Gameplay;

public sealed class YarnSimulationTests : HostTestRuntime
{
    private readonly Transform start;
    private readonly Transform end;
    private readonly LineRenderer line;
    private readonly YarnSimulation yarn;

    public YarnSimulationTests()
    {
        start = new SceneObject("start").Transform;
        end = new SceneObject("end").Transform;
        var obj = new SceneObject("yarn");
        // The renderer has to be there first: the simulation looks for it on its own object when
        // it is created.
        line = obj.AddComponent<LineRenderer>();
        yarn = obj.AddComponent<YarnSimulation>();
        yarn.startPoint = start;
        yarn.endPoint = end;
    }

    /// <summary>
    /// The line written out component by component in 32-bit floats, from the seed and the side the generator picks;
    /// <paramref name="axisDraw"/> is the generator's value for that pick.
    /// </summary>
    private static Vector3[] Reference(Vector3 s, Vector3 e, int segments, int seed, float axisDraw, float noiseScale = 0.5f,
        float amplitude = 0.2f, float smoothness = 0.25f)
    {
        float ex = e.X - s.X, ey = e.Y - s.Y, ez = e.Z - s.Z;
        float len = MathF.Sqrt(ex * ex + ey * ey + ez * ez);
        float dx = 0, dy = 0, dz = 0;
        // Ends closer than this leave the direction at zero, which also zeroes the side vector, so
        // no point gets an offset.
        if (len > 1e-5f) { dx = ex / len; dy = ey / len; dz = ez / len; }
        // A draw of exactly 0.5 picks the negative side.
        float az = axisDraw > 0.5f ? 1f : -1f;
        // D x (0, 0, az)
        float px = dy * az, py = -dx * az, pz = 0f;
        float plen = MathF.Sqrt(px * px + py * py + pz * pz);
        // A line along z has no cross product with the z axis, so it stays straight.
        if (plen > 1e-5f) { px /= plen; py /= plen; pz /= plen; } else { px = py = pz = 0f; }
        var pts = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float t = (float)i / (float)(segments - 1);
            // The noise coordinate grows with the length, so a longer line gets more waves rather
            // than wider ones. With length 4 and t = 0.5 the step is 1, added to the seed.
            float n = Noise.Perlin(t * noiseScale * len + (float)seed, (float)seed * 0.5f);
            // Noise of 0.5 means no offset; 0.75 with amplitude 0.2 gives 0.1 along the side
            // vector.
            float off = amplitude * ((n - 0.5f) * 2f);
            float c = t < 0f ? 0f : t > 1f ? 1f : t;
            pts[i] = new Vector3(s.X + ex * c + px * off, s.Y + ey * c + py * off, s.Z + ez * c + pz * off);
        }
        // The ends are pinned before smoothing, so their neighbours are pulled towards the pinned
        // positions and not towards noisy ones.
        pts[0] = s;
        pts[segments - 1] = e;
        float k = smoothness < 0f ? 0f : smoothness > 1f ? 1f : smoothness;
        // Smoothing works in place: a is already smoothed, b is not. For heights 0, 4, 0, 0 and k
        // = 0.25 the second becomes 3, and the third 0.375, where a pass over a copy would give
        // 0.5. The order must stay as it is for the results to match exactly.
        for (int i = 1; i < segments - 1; i++)
        {
            var p = pts[i];
            var a = pts[i - 1];
            var b = pts[i + 1];
            pts[i] = new Vector3(
                p.X + ((a.X + b.X) * 0.5f - p.X) * k,
                p.Y + ((a.Y + b.Y) * 0.5f - p.Y) * k,
                p.Z + ((a.Z + b.Z) * 0.5f - p.Z) * k);
        }
        return pts;
    }

    /// <summary>Makes the point array with the first Play (ends at the origin: nothing drawn), then fixes the seed.</summary>
    private float Prime(int seed)
    {
        // The first Play re-seeds when it makes the array, so the seed can only be fixed
        // afterwards. A later change of segments makes a new array and loses it again. The
        // separate RandomSource yields the value Play will draw without using it up in the shared
        // generator.
        yarn.Play();
        yarn.randomSeed = seed;
        SharedRandom.InitState(seed);
        return new RandomSource(seed).Value;
    }

    [Fact]
    public void Creation_seeds_from_the_local_tick_count_and_reseeds_the_shared_generator()
    {
        long before = DateTime.Now.Ticks;
        var fresh = new SceneObject("fresh").AddComponent<YarnSimulation>();
        long after = DateTime.Now.Ticks;
        // The seed is the low 32 bits of the tick count, so the difference is taken with
        // wrap-around: from 0xFFFFFFF0 to 0x00000010 is 32. A seed from before the first reading
        // would turn into a huge unsigned number and fail.
        Assert.True((uint)(fresh.randomSeed - unchecked((int)before)) <= (uint)(after - before), $"seed {fresh.randomSeed}");
        // Holds only while nothing has drawn from the shared generator since the creation; this
        // read itself takes a value.
        Assert.Equal(new RandomSource(fresh.randomSeed).Value, SharedRandom.Value);
        Assert.Null(fresh.lineRenderer); // none on that object
        Assert.Same(line, yarn.lineRenderer);
        Assert.Equal((10, 0.5f, 0.2f, 0.25f), (yarn.segments, yarn.noiseScale, yarn.amplitude, yarn.smoothness));
        Assert.Equal((0.5f, 0.1f, 9.8f, 0.1f, 0.5f), (yarn.stiffness, yarn.damping, yarn.gravity, yarn.collisionRadius, yarn.initialBounce));
        Assert.Equal(-Vector3.UnitY, yarn.gravityDirection);
        Assert.Equal(Vector3.UnitY, yarn.perturbationDirection);
        Assert.Equal(LayerMask.None, yarn.collisionMask);
        Assert.True(yarn.enablePerturbation);
        Assert.Equal((0.2f, 2f, 1f), (yarn.perturbationStrength, yarn.perturbationFrequency, yarn.perturbationRadius));
        Assert.Equal([(0f, 1f), (0.5f, -0.5f), (1f, 0f)], yarn.bounceCurve.Keys.Select(k => (k.Time, k.Value)));
        Assert.All(yarn.bounceCurve.Keys, k => Assert.Equal((0f, 0f), (k.InTangent, k.OutTangent)));
    }

    public static TheoryData<Vector3, Vector3, int, float> Lines() => new()
    {
        { new Vector3(-2, 1, 0), new Vector3(3, -1, 0), 10, 0.25f },
        { new Vector3(0.5f, 0.25f, 2), new Vector3(-1, 4, 2), 25, 0.9f },
        { new Vector3(1, 1, 1), new Vector3(4, 5, -2), 6, 0.5f },
        { new Vector3(0, 0, 0), new Vector3(1, 0, 0), 3, 0f },     // no smoothing
        { new Vector3(0, 2, 0), new Vector3(6, 2, 0), 12, 3.5f },  // used as 1
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_matches_the_32_bit_reference_with_its_ends_pinned(Vector3 s, Vector3 e, int segments, float smoothness)
    {
        // Covers a seed that a float holds exactly, a negative one, and one so large that a float
        // rounds it to a multiple of 128.
        foreach (int seed in new[] { 12345, -7, 1_987_654_321 })
        {
            yarn.segments = segments;
            yarn.smoothness = smoothness;
            // The previous pass left the ends at s and e. Without moving them away, the last Play
            // would see no movement and keep the line of the former seed.
            start.Position = Vector3.Zero;
            end.Position = Vector3.Zero;
            yarn.Play(); // back to the origin (or array made): a line at the origin or nothing
            float draw = Prime(seed);
            start.Position = s;
            end.Position = e;
            yarn.Play();
            var expected = Reference(s, e, segments, seed, draw, smoothness: smoothness);
            // Compared without tolerance, so Reference must keep the same order of float
            // operations.
            Assert.Equal(expected, yarn.Positions.ToArray());
            Assert.Equal(expected, line.Positions.ToArray());
            Assert.Equal(s, line.Positions[0]);
            Assert.Equal(e, line.Positions[^1]);
        }
        // Above 1 smooths as 1 does; 0 leaves the noisy points as they are.
        if (smoothness > 1f)
            Assert.Equal(Reference(s, e, segments, 1_987_654_321, new RandomSource(1_987_654_321).Value, smoothness: 1f), line.Positions.ToArray());
    }

    [Fact]
    public void A_second_play_without_moving_draws_nothing_and_changes_nothing()
    {
        float draw = Prime(99);
        start.Position = new Vector3(-1, 0, 0);
        end.Position = new Vector3(2, 1, 0);
        yarn.Play();
        var first = line.Positions.ToArray();
        // A known state makes any draw visible: had Play taken a value, the next one would no
        // longer be the first for seed 5.
        SharedRandom.InitState(5);
        line.SetPosition(3, new Vector3(7, 7, 7)); // would be overwritten by a second computation
        // Floats just above 1 are about 1.2e-7 apart, so the 5e-6 survives the addition and the
        // end really does move.
        end.Position = new Vector3(2, 1 + 5e-6f, 0);  // moved by less than 1e-5: counts as unmoved
        yarn.Play();
        Assert.Equal(new RandomSource(5).Value, SharedRandom.Value); // Play drew no value
        Assert.Equal(new Vector3(7, 7, 7), line.GetPosition(3));
        Assert.Equal(Reference(new Vector3(-1, 0, 0), new Vector3(2, 1, 0), 10, 99, draw), first);
    }

    [Fact]
    public void The_first_play_with_both_ends_at_the_origin_draws_no_line_but_makes_the_points_and_a_seed()
    {
        yarn.randomSeed = 1;
        yarn.Play();
        Assert.Equal(0, line.PositionCount);
        Assert.Equal(10, yarn.Positions.Length);
        Assert.All(yarn.Positions.ToArray(), p => Assert.Equal(Vector3.Zero, p));
        // Making the array replaced the seed set above.
        Assert.NotEqual(1, yarn.randomSeed);
    }

    [Fact]
    public void Equal_ends_put_every_point_on_them_and_a_line_along_z_is_straight()
    {
        // The returned draw is not needed: with equal ends either side gives a zero offset.
        Prime(3);
        start.Position = end.Position = new Vector3(1, 2, 3);
        yarn.Play();
        Assert.All(line.Positions.ToArray(), p => Assert.Equal(new Vector3(1, 2, 3), p));

        float draw = Prime(4);
        start.Position = new Vector3(1, 1, -2);
        end.Position = new Vector3(1, 1, 6);
        yarn.Play();
        Assert.All(line.Positions.ToArray(), p => Assert.Equal((1f, 1f), (p.X, p.Y)));
        Assert.Equal(Reference(new Vector3(1, 1, -2), new Vector3(1, 1, 6), 10, 4, draw), line.Positions.ToArray());
    }

    [Fact]
    public void Two_segments_give_the_straight_pair_and_one_the_end_alone()
    {
        // No Prime is needed, since both points are pinned and neither noise nor side can show.
        yarn.segments = 2;
        start.Position = new Vector3(-1, 0, 0);
        end.Position = new Vector3(1, 3, 0);
        yarn.Play();
        Assert.Equal([new Vector3(-1, 0, 0), new Vector3(1, 3, 0)], line.Positions.ToArray());

        yarn.segments = 1;
        yarn.Play(); // a new point array: re-seeded, but no end moved, so the line stays as it was
        Assert.Equal(2, line.PositionCount);
        end.Position = new Vector3(5, 5, 5);
        yarn.Play();
        // Start and end share index 0, and the end is written last.
        Assert.Equal([new Vector3(5, 5, 5)], line.Positions.ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_count_below_one_fails_before_anything_is_touched(int segments)
    {
        // Marker points on the renderer, so that even a partial write by the failing Play would
        // show.
        line.PositionCount = 2;
        line.SetPositions([new Vector3(1, 2, 3), new Vector3(4, 5, 6)]);
        int seed = yarn.randomSeed;
        yarn.segments = segments;
        // With an end moved, the call cannot pass merely because there was nothing to draw.
        end.Position = new Vector3(1, 0, 0);
        var e = Assert.Throws<InvalidOperationException>(yarn.Play);
        Assert.Contains("segments", e.Message);
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6)], line.Positions.ToArray());
        Assert.Equal(seed, yarn.randomSeed);
        Assert.Equal(0, yarn.Positions.Length);
    }

    [Fact]
    public void Missing_ends_or_renderer_fail_clearly_and_a_late_renderer_still_gets_the_line()
    {
        yarn.startPoint = null;
        Assert.Contains("startPoint", Assert.Throws<InvalidOperationException>(yarn.Play).Message);
        yarn.startPoint = start;
        // The field still holds a reference to the destroyed transform, and Play must report it
        // just like a null one.
        EngineObject.DestroyNow(end.SceneObject);
        Assert.Contains("endPoint", Assert.Throws<InvalidOperationException>(yarn.Play).Message);

        yarn.endPoint = new SceneObject("end2").Transform;
        yarn.endPoint.Position = new Vector3(2, 0, 0);
        yarn.lineRenderer = null;
        Assert.Contains("lineRenderer", Assert.Throws<InvalidOperationException>(yarn.Play).Message);
        yarn.lineRenderer = line;
        yarn.Play(); // the ends were not recorded by the failed call, so the line is drawn now
        Assert.Equal(10, line.PositionCount);
        Assert.Equal(new Vector3(2, 0, 0), line.Positions[^1]);
    }

    [Fact]
    public void A_large_seed_absorbs_the_noise_steps_so_the_interior_is_one_bow()
    {
        // At 2e9 a float's step is 128: t * 0.5 * L (at most 2) vanishes in the sum, so every point shares one noise value.
        float draw = Prime(2_000_000_000);
        start.Position = new Vector3(-2, 0, 0);
        end.Position = new Vector3(2, 0, 0);
        // Smoothing would pull the points next to the pinned ends towards the axis, and the
        // interior would no longer be level.
        yarn.smoothness = 0f;
        yarn.Play();
        var pts = line.Positions.ToArray();
        // The line runs along x, so the whole offset is in y; the pinned ends are left out.
        Assert.All(pts[1..^1], p => Assert.Equal(pts[1].Y, p.Y));
        Assert.Equal(Reference(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 10, 2_000_000_000, draw, smoothness: 0f), pts);
    }
}
