/*
 * Checks ray casts and sphere and box overlaps against scenes built in code, through the static
 * Physics class and its World. The early tests use hand-computed distances. The later ones build
 * hundreds of random colliders, change them, and compare the tree's answers with a plain loop that
 * asks each collider itself, the reference for correctness. Box and Sphere create an object and
 * return its collider; colliders register with the world by being added, so many results are
 * simply dropped. Random tests use fixed seeds, so adding or moving a draw changes the whole scene
 * that follows.
 */
using System.Numerics;
using Kesta.Engine.Physics;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Engine.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs and disposed after it. The static Physics calls work on
    /// state that is set up around it.
    /// </summary>
    private readonly EngineRuntime runtime = new();

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The collider's own size is left at its default of one unit, so the scale gives the edge
    /// lengths: scale (2, 4, 2) means half extents (1, 2, 1), and no scale means half extents of
    /// 0.5.
    /// </summary>
    private static BoxCollider Box(Vector3 position, Vector3? scale = null, Quaternion? rotation = null, int layer = 0, bool trigger = false, string name = "box")
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        so.Transform.LocalScale = scale ?? Vector3.One;
        so.Transform.Rotation = rotation ?? Quaternion.Identity;
        var c = so.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    private static SphereCollider Sphere(Vector3 position, float radius, string name = "sphere")
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var c = so.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// In "z90" the ray starts at x = -10 and meets the face at x = -2, so the distance is 8. In
    /// "y30" the box centre is 10 away and the half extent is 1, which gives 10 - 1.1547, about
    /// 8.845.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> RotatedScaledBoxes => new()
    {
        // 90 degrees about Z: the box's local Y (half extent 2 after scaling) now lies along world X.
        { "z90", new Vector3(-10, 0, 10), Vector3.UnitX, 8f, -Vector3.UnitX },
        // 30 degrees about Y: the front face is tilted, so the ray meets it 1/cos(30) before the centre.
        { "y30", Vector3.Zero, Vector3.UnitZ, 10f - 1f / MathF.Cos(MathF.PI / 6), new Vector3(-0.5f, 0, -MathF.Cos(MathF.PI / 6)) },
    };

    [Theory]
    [MemberData(nameof(RotatedScaledBoxes))]
    public void Ray_hits_a_rotated_scaled_box_with_point_normal_and_distance(string rotation, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        // A text other than "z90" gets the 30 degree turn, so a new row in the data needs its own
        // case here.
        var rot = rotation == "z90" ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);
        var box = Box(new Vector3(0, 0, 10), new Vector3(2, 4, 2), rot);

        Assert.True(Kesta.Engine.Physics.Physics.Raycast(origin, direction, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Same(box.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 3);
        // The hit point is checked against the expected distance and not the reported one, so an
        // error in the distance can't cancel out.
        AssertClose(origin + direction * distance, hit.Point);
        AssertClose(normal, hit.Normal);
    }

    [Fact]
    public void Ray_respects_max_distance_and_ignores_a_box_it_starts_in()
    {
        Box(new Vector3(0, 0, 10));
        // The near face is at z = 9.5: a limit of 9 stops short of it and 9.6 just reaches it.
        Assert.False(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 9f));
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 9.6f));
        Assert.False(Kesta.Engine.Physics.Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out _));
        // A zero direction gives no hit; it must not throw or report a meaningless distance.
        Assert.False(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Theory]
    [InlineData(-1, "near")]
    [InlineData(1 << 5, "far")]
    [InlineData(1 << 3, "near")]
    [InlineData(0, null)]
    [InlineData(1 << 7, null)]
    public void Layer_mask_selects_which_colliders_a_ray_sees(int mask, string? expected)
    {
        // Bit n of the mask admits layer n, so 1 << 5 lets the ray pass the nearer box on layer 3
        // and hit the one on layer 5. In -1 all the bits are set; 0 and 1 << 7 match neither box.
        Box(new Vector3(0, 0, 5), layer: 3, name: "near");
        Box(new Vector3(0, 0, 10), layer: 5, name: "far");
        bool got = Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, layerMask: mask);
        Assert.Equal(expected is not null, got);
        if (expected is not null) Assert.Equal(expected, hit.SceneObject!.Name);
    }

    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "trigger")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "solid")]
    [InlineData(false, QueryTriggerInteraction.Collide, "trigger")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "solid")]
    public void Triggers_follow_the_global_setting_unless_the_query_overrides_it(bool global, QueryTriggerInteraction query, string expected)
    {
        // The trigger stands in front of the solid box, so whichever is hit first tells whether
        // triggers were considered.
        Box(new Vector3(0, 0, 5), trigger: true, name: "trigger");
        Box(new Vector3(0, 0, 10), name: "solid");
        Kesta.Engine.Physics.Physics.QueriesHitTriggers = global;
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, triggers: query));
        Assert.Equal(expected, hit.SceneObject!.Name);
        // The small sphere lies wholly inside the trigger and far from the solid box, so the
        // overlap has one member when triggers count and none when they don't.
        var overlap = Kesta.Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.1f, triggers: query);
        Assert.Equal(expected == "trigger", overlap.Length == 1);
    }

    [Fact]
    public void Sphere_overlap_finds_touching_and_inside_colliders_in_join_order()
    {
        // With a query radius of 1.5, "touching" is met exactly at its surface (2 - 0.5 = 1.5) and
        // counts. "apart" misses by a little, since 2.1 - 0.5 = 1.6.
        var inside = Sphere(new Vector3(0.5f, 0, 0), 0.1f, "inside");
        var touching = Sphere(new Vector3(2, 0, 0), 0.5f, "touching");
        Sphere(new Vector3(0, 2.1f, 0), 0.5f, "apart");
        var box = Box(new Vector3(0, 0, -2), name: "boxEdge"); // its near face is at z = -1.5
        var found = Kesta.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 1.5f);
        Assert.Equal(new Collider[] { inside, touching, box }, found);

        var buffer = new Collider[2];
        // Three colliders match but the buffer holds two. The return value is the number written,
        // not the number found.
        Assert.Equal(2, Kesta.Engine.Physics.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, buffer));
    }

    [Fact]
    public void Box_overlap_with_unit_half_extents_finds_exactly_the_colliders_in_the_2x2x2_cube()
    {
        var expected = new List<Collider>();
        // Four coordinates on three axes make 64 spheres. Those at 0.5 on all axes are inside, 2 x
        // 2 x 2 = 8; those at 1.5 reach in only to 1.45 and stay clear of the cube's face at 1.
        float[] coords = [-1.5f, -0.5f, 0.5f, 1.5f];
        foreach (float x in coords)
            foreach (float y in coords)
                foreach (float z in coords)
                {
                    var s = Sphere(new Vector3(x, y, z), 0.05f);
                    if (MathF.Abs(x) < 1 && MathF.Abs(y) < 1 && MathF.Abs(z) < 1) expected.Add(s);
                }
        var found = Kesta.Engine.Physics.Physics.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity);
        Assert.Equal(8, expected.Count);
        // Compares sequences, so box overlaps too must return colliders in the order they were
        // added.
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Box_overlap_turns_with_its_orientation()
    {
        // The sphere begins at x = 1.2, outside the unturned cube, which ends at 1. Turned by 45
        // degrees, the cube's edge points along x and reaches 1.414, past the sphere's centre.
        var s = Sphere(new Vector3(1.25f, 0, 0), 0.05f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Assert.Empty(Kesta.Engine.Physics.Physics.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity));
        Assert.Equal(new Collider[] { s }, Kesta.Engine.Physics.Physics.OverlapBox(Vector3.Zero, Vector3.One, turned));
        // Two boxes: a turned box reaches a box collider that an unturned one misses.
        var b = Box(new Vector3(1.85f, 0, 0)); // spans x 1.35..2.35
        Assert.DoesNotContain(b, Kesta.Engine.Physics.Physics.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity));
        // The turned edge at 1.414 passes the box's near face at 1.35. The unturned cube stops at
        // 1, well short of it.
        Assert.Contains(b, Kesta.Engine.Physics.Physics.OverlapBox(Vector3.Zero, Vector3.One, turned));
    }

    [Fact]
    public void Disabled_destroyed_and_moved_colliders_are_seen_as_they_are_now()
    {
        var box = Box(new Vector3(0, 0, 5));
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Disabling the component and deactivating its object are separate switches, and either
        // alone must hide the collider from the very next query.
        box.Enabled = false;
        Assert.False(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.False(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.SceneObject.SetActive(true);

        // No sync call follows this move, so the query itself has to notice it. The second move is
        // followed by SyncTransforms, and both must give the centre's distance less 0.5.
        box.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(19.5f, hit.Distance, 3);
        box.Transform.Position = new Vector3(0, 0, 30);
        Kesta.Engine.Physics.Physics.SyncTransforms();
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(29.5f, hit.Distance, 3);

        // A collider added and then moved in the same frame is found where it was moved to.
        var late = new SceneObject("late");
        late.AddComponent<SphereCollider>();
        late.Transform.Position = new Vector3(0, 0, 3);
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // The sphere keeps its default radius of 0.5, so a centre at z = 3 is hit at 2.5. Had the
        // position at the time of adding been used, the result would differ.
        Assert.Equal(2.5f, hit.Distance, 3);
        // Removed so that it no longer hides the box behind it, and so that the final count can
        // reach zero.
        EngineObject.DestroyNow(late);

        EngineObject.DestroyNow(box.SceneObject);
        Assert.False(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(0, Kesta.Engine.Physics.Physics.World.ColliderCount);
    }

    [Fact]
    public void A_collider_follows_its_object_when_the_transform_becomes_a_layout_rectangle()
    {
        var box = Box(new Vector3(0, 0, 5));
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        var rect = box.SceneObject.AddComponent<LayoutRect>();
        // The move is made through the new component and not through the transform the collider
        // was created with, so a collider still bound to the old one would stay at z = 5.
        rect.Position = new Vector3(0, 0, 12);
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(11.5f, hit.Distance, 3);
        // The bounds are checked as well as the ray, since they too must come from the new
        // placement.
        Assert.Equal(new Vector3(0, 0, 12), box.Bounds.Center);
    }

    [Fact]
    public void The_tree_answers_exactly_as_testing_every_collider_would()
    {
        var rng = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            var p = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20);
            if (i % 2 == 0)
                all.Add(Box(p, new Vector3(0.2f + rng.NextSingle() * 2, 0.2f + rng.NextSingle() * 2, 0.2f + rng.NextSingle() * 2),
                    Quaternion.Normalize(new Quaternion(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), rng.NextSingle())), layer: i % 4));
            else
                all.Add(Sphere(p, 0.1f + rng.NextSingle()));
        }
        // As built, then after one, a tenth and half of the colliders moved far: the tree is refitted, not rebuilt.
        foreach (int moving in new[] { 0, 1, 60, 300 })
        {
            // Shuffling and then taking picks distinct colliders, so the stated number really
            // move. A move is up to 15 units along an axis, large beside the colliders themselves.
            foreach (var c in all.OrderBy(_ => rng.Next()).Take(moving))
                c.Transform.Position += new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 30 - 15, rng.NextSingle() * 30 - 15);
            Check(50);
        }

        // Asks the physics world and a plain loop the same question and compares the answers. It
        // draws from the generator shared with the setup, so the number of queries also affects
        // the moves that follow.
        void Check(int queries)
        {
            for (int q = 0; q < queries; q++)
            {
                // Rays start at z = -30, outside the initial cloud of colliders, and the direction
                // always has a positive z part, so they travel towards it.
                var origin = new Vector3(rng.NextSingle() * 60 - 30, rng.NextSingle() * 60 - 30, -30);
                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 1));
                var ray = new Ray(origin, dir);
                int mask = q % 3 == 0 ? 0b0101 : -1;
                bool got = Kesta.Engine.Physics.Physics.Raycast(ray, out var hit, 80f, mask);
                float best = float.PositiveInfinity;
                Collider? bestC = null;
                foreach (var c in all)
                {
                    // The reference loop has to apply the mask itself, because a collider's own
                    // Raycast takes no layer mask.
                    if ((mask & (1 << c.SceneObject.Layer)) == 0) continue;
                    if (c.Raycast(ray, out var h, 80f) && h.Distance < best) { best = h.Distance; bestC = c; }
                }
                Assert.Equal(bestC is not null, got);
                // Compared to four decimals, because the tree and the direct test need not round
                // alike.
                if (got) Assert.Equal(best, hit.Distance, 4);

                var centre = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20);
                float radius = rng.NextSingle() * 5;
                // A collider overlaps the sphere when its closest point lies within the radius.
                // Where keeps the order of the list, which is the order of joining, so the array
                // comparison checks order as well.
                var expected = all.Where(c => Vector3.Distance(c.ClosestPoint(centre), centre) <= radius).ToArray();
                Assert.Equal(expected, Kesta.Engine.Physics.Physics.OverlapSphere(centre, radius));
            }
        }
    }

    [Fact]
    public void Moves_are_seen_by_the_next_query_through_parents_reparenting_and_shape_changes()
    {
        // Groups of colliders under moving parents; each round moves a few in every way a placement can change,
        // mid-frame (no step, no sync), and the tree must answer exactly as testing every collider would.
        var rng = new Random(11);
        // The parents carry no colliders themselves. Moving one changes the world placement of its
        // children without touching their own local values, which is the kind of change a cache
        // misses most easily.
        var parents = Enumerable.Range(0, 8).Select(i => new SceneObject("p" + i)).ToArray();
        var all = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20);
            Collider c = i % 2 == 0 ? Box(p) : Sphere(p, 0.3f + rng.NextSingle());
            if (i % 3 == 0) c.Transform.SetParent(parents[i % parents.Length].Transform);
            all.Add(c);
        }
        var world = Kesta.Engine.Physics.Physics.World;
        world.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _); // the tree is built

        for (int round = 0; round < 40; round++)
        {
            // Eight changes over six kinds: m = 6 and 7 come round to cases 0 and 1 again, so a
            // round uses all kinds, with direct moves and parent moves twice.
            for (int m = 0; m < 8; m++)
            {
                var c = all[rng.Next(all.Count)];
                var to = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20);
                switch (m % 6)
                {
                    case 0: c.Transform.Position = to; break;
                    // Scaled down to at most 4 units per axis, so that whole groups stay near the
                    // area the queries search.
                    case 1: parents[rng.Next(parents.Length)].Transform.Position = to * 0.2f; break;
                    case 2: c.Transform.SetParent(rng.Next(2) == 0 ? null : parents[rng.Next(parents.Length)].Transform); break;
                    case 3: c.Transform.LocalScale = new Vector3(0.5f + rng.NextSingle() * 2); break;
                    // Turning a parent swings its children around it, so their positions change as
                    // well as their rotations.
                    case 4: parents[rng.Next(parents.Length)].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle(), rng.NextSingle(), 0); break;
                    default:
                        // Only the shape changes here and the transform is untouched, so watching
                        // transforms alone would leave the tree with outdated bounds.
                        if (c is SphereCollider sphere) sphere.Radius = 0.2f + rng.NextSingle() * 2;
                        else ((BoxCollider)c).Size = new Vector3(0.5f + rng.NextSingle() * 2);
                        break;
                }
            }
            for (int q = 0; q < 10; q++)
            {
                var ray = new Ray(new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, -30), Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 1)));
                bool got = world.Raycast(ray, out var hit, 80f);
                float best = float.PositiveInfinity;
                foreach (var c in all)
                    if (c.Raycast(ray, out var h, 80f) && h.Distance < best) best = h.Distance;
                Assert.Equal(best < float.PositiveInfinity, got);
                if (got) Assert.Equal(best, hit.Distance, 4);
                var centre = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20);
                var expected = all.Where(c => Vector3.Distance(c.ClosestPoint(centre), centre) <= 4f).ToHashSet();
                // Compared as sets: this test is about which colliders are found, and their order
                // is left out.
                Assert.Equal(expected, Kesta.Engine.Physics.Physics.OverlapSphere(centre, 4f).ToHashSet());
            }
        }
    }

    [Fact]
    public void Queries_stay_exact_over_many_frames_of_drift_while_colliders_come_and_go()
    {
        // Every frame a few colliders drift a little (most refits stop low in the tree) and one jumps far; every
        // few frames some leave, some come back and new ones join, so the tree is rebuilt and the colliders are
        // stored in a new order between runs of refits. The nearest hit must be the same collider, and overlaps
        // the same colliders in join order, as testing every collider would give. The list is kept in join order: one
        // that comes back joins again at the end.
        var rng = new Random(5);
        var live = new List<Collider>();
        var resting = new List<Collider>();
        // Shared by placing, jumping and querying. Every call draws three numbers, so an extra
        // call shifts the rest of the run.
        Vector3 Anywhere() => new(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20);
        // Even numbers give a turned box and odd ones a sphere, so a batch of ten is half of each.
        Collider Make(int i) => i % 2 == 0
            ? Box(Anywhere(), new Vector3(0.3f + rng.NextSingle() * 2), Quaternion.CreateFromYawPitchRoll(rng.NextSingle(), rng.NextSingle(), 0))
            : Sphere(Anywhere(), 0.2f + rng.NextSingle());
        for (int i = 0; i < 500; i++) live.Add(Make(i));
        var world = Kesta.Engine.Physics.Physics.World;

        for (int frame = 0; frame < 120; frame++)
        {
            // True in frames 7, 22, 37 and so on up to 112. Each time 20 leave, 10 return and 10
            // new ones join, so the live list stays at 500 while the resting list grows by 10.
            if (frame % 15 == 7)
            {
                for (int k = 0; k < 20; k++)
                {
                    var gone = live[rng.Next(live.Count)];
                    gone.Enabled = false;
                    live.Remove(gone);
                    resting.Add(gone);
                }
                for (int k = 0; k < 10 && resting.Count > 0; k++)
                {
                    var back = resting[rng.Next(resting.Count)];
                    back.Enabled = true;
                    resting.Remove(back);
                    // Appended and not put back in its old place, because enabling makes it join
                    // anew. The ordered comparison below depends on it.
                    live.Add(back);
                }
                for (int k = 0; k < 10; k++) live.Add(Make(k));
            }
            // 25 distinct colliders drift by 0.05 to 0.15 along x and 0.03 along z. The jump after
            // this may pick one of the same ones.
            foreach (var c in live.OrderBy(_ => rng.Next()).Take(25))
                c.Transform.Position += new Vector3(0.05f + rng.NextSingle() * 0.1f, 0, 0.03f);
            live[rng.Next(live.Count)].Transform.Position = Anywhere();

            for (int q = 0; q < 6; q++)
            {
                var ray = new Ray(new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, -30), Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 1)));
                bool got = world.Raycast(ray, out var hit, 80f);
                float best = float.PositiveInfinity;
                Collider? nearest = null;
                foreach (var c in live)
                    if (c.Raycast(ray, out var h, 80f) && h.Distance < best) (best, nearest) = (h.Distance, c);
                // Unlike the tests above, this demands the same collider and not just the same
                // distance. A miss on both sides compares null with null.
                Assert.Same(nearest, got ? hit.Collider : null);
                if (got) Assert.Equal(best, hit.Distance, 4);

                var centre = Anywhere();
                float radius = rng.NextSingle() * 6;
                var expected = live.Where(c => Vector3.Distance(c.ClosestPoint(centre), centre) <= radius).ToArray();
                Assert.Equal(expected, Kesta.Engine.Physics.Physics.OverlapSphere(centre, radius));
            }
        }
    }

    [Fact]
    public void Queries_with_caller_buffers_allocate_nothing()
    {
        // Lays the boxes out on a grid 3 units apart, 10 by 10 in two layers. The divisions are of
        // integers: i = 137 gives (7, 3, 1) and so the position (21, 9, 3).
        for (int i = 0; i < 200; i++) Box(new Vector3(i % 10, i / 10 % 10, i / 100) * 3f);
        var buffer = new Collider[32];
        var world = Kesta.Engine.Physics.Physics.World;
        world.Raycast(new Ray(new Vector3(-5, 1, 1), Vector3.UnitX), out _); // builds the tree
        // Read after the first ray, so the memory for building the tree isn't counted. The counter
        // covers this thread only, and no collider moves during the loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            world.Raycast(new Ray(new Vector3(-5, i % 10, 1), Vector3.UnitX), out _);
            // Results go into the caller's buffer, allocated beforehand, so neither overlap query
            // has a reason to create an array.
            world.OverlapSphere(new Vector3(i % 30, 3, 3), 2f, buffer.AsSpan());
            world.OverlapBox(new Vector3(i % 30, 3, 3), Vector3.One, Quaternion.Identity, buffer.AsSpan());
        }
        // The bound is exactly zero: a single small allocation, such as a closure or an enumerator
        // in a query, fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Compares by the distance between the two points, which must be below 0.001. That absorbs
    /// rounding from the rotations, and the message shows both vectors on failure.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
