/*
 * Exercises particle emission, motion and shading, trail points and the sorting of draws,
 * comparing the results with values worked out by hand. Most tests advance the engine in fixed
 * frames of 0.1 s; the first Step counts as 0 s, so after n steps the time is (n - 1) x 0.1 s. The
 * motion test calls Emit and Simulate itself instead. MakeSystem sets a system up while its object
 * is inactive, so that play starts with the settings in place.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Rendering;

public sealed class ParticleTests : EngineFixture
{
    public ParticleTests() : base(0.1) { }

    private static ParticleSystem MakeSystem(Action<ParticleSystem>? setUp = null)
    {
        var so = new SceneObject("fx");
        // Inactive while it is being set up: activation at the end starts play, after the seed,
        // the bursts and the capacity are known.
        so.SetActive(false);
        var ps = so.AddComponent<ParticleSystem>();
        ps.RandomSeed = 7;
        // With no rate, a test gets only the particles that its setUp asks for.
        ps.EmissionRate = 0;
        setUp?.Invoke(ps);
        so.SetActive(true);
        return ps;
    }

    [Fact]
    public void Bursts_and_rate_emit_what_they_say_and_particles_die_at_their_lifetime()
    {
        var ps = MakeSystem(p =>
        {
            p.AddBurst(0f, 30);
            p.AddBurst(0.25f, 5);
            p.EmissionRate = 10;
            p.StartLifetime = 0.45f;
            p.Looping = false;
            p.Duration = 1f;
        });
        Step();                                   // the first frame (0 s): the burst at 0
        Assert.Equal(30, ps.ParticleCount);
        Step();                                   // 0.1 s: one by rate
        Assert.Equal(31, ps.ParticleCount);
        Step(2);                                  // 0.3 s: the second burst, two more by rate
        // 31 + 5 from the burst at 0.25 s + 2 by rate = 38.
        Assert.Equal(38, ps.ParticleCount);
        Step(3);                                  // 0.6 s: all born before 0.2 s have lived their 0.45 s
        // Five from the second burst, and five by rate born from 0.2 s to 0.6 s. The one born at
        // 0.1 s is 0.5 s old and gone, like the first burst.
        Assert.Equal(5 + 5, ps.ParticleCount);
        Step(10);                                 // past the duration: no more emission, all gone
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_seed_set_after_adding_to_an_active_object_but_before_the_first_emitting_frame_takes_effect()
    {
        // Builds a system, lets it emit one burst, and returns the particle positions after two
        // frames. The flag decides whether the object is active when the component is added.
        Vector3[] Run(int seed, bool seedBeforeActive)
        {
            var so = new SceneObject("fx");
            if (seedBeforeActive)
                so.SetActive(false);
            var ps = so.AddComponent<ParticleSystem>();    // on an active object: plays (and seeds) at once
            ps.RandomSeed = seed;
            ps.EmissionRate = 0;
            ps.AddBurst(0f, 8);
            ps.StartSpeed = 3;
            so.SetActive(true);
            Step(2);
            // ToArray reads the positions at once, while the system still exists; it is destroyed
            // on the next line.
            var at = Enumerable.Range(0, ps.ParticleCount).Select(i => ps.GetParticle(i).Position).ToArray();
            EngineObject.DestroyNow(so);
            return at;
        }

        var first = Run(11, seedBeforeActive: false);
        // Guards the comparisons below, which two empty arrays would also pass.
        Assert.Equal(8, first.Length);
        Assert.Equal(first, Run(11, seedBeforeActive: false));
        // The same as when the seed was set on an inactive object, before anything played.
        Assert.Equal(first, Run(11, seedBeforeActive: true));
        // Another seed must give other positions; otherwise the equal results above would say
        // nothing about the seed.
        Assert.NotEqual(first, Run(12, seedBeforeActive: false));
    }

    [Fact]
    public void The_capacity_caps_emission_and_a_capacity_below_one_is_refused_or_raised_from_a_file()
    {
        var ps = MakeSystem(p => { p.MaxParticles = 50; p.AddBurst(0f, 500); });
        Step();
        Assert.Equal(50, ps.ParticleCount);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ps.MaxParticles = 0);
        Assert.Contains("at least 1", e.Message);

        // Registered before the template is parsed, because the template names its component by a
        // type string.
        BuiltInComponents.Register();
        var root = Template.Parse("""
            { "objects": [ { "id": 1, "name": "FromFile", "components": [
              { "type": "Kesta.Engine.Rendering.ParticleSystem", "fields": { "maxParticles": 0, "emissionRate": 100 } } ] } ] }
            """, "fx.template.json").Instantiate();
        // Three steps reach 0.2 s, when a rate of 100 would have given about 20 particles, so the
        // count of 1 below comes from the capacity.
        Step(3);
        var fromFile = root.GetComponent<ParticleSystem>()!;
        // A zero from a file is raised to 1 with a warning, while the property setter throws for
        // the same value.
        Assert.Equal(1, fromFile.MaxParticles);
        Assert.Equal(1, fromFile.ParticleCount);
        Assert.Contains(LogSink.Messages(Kesta.Engine.Logging.LogLevel.Warning), m => m.Contains("raised to 1"));
    }

    [Fact]
    public void Gravity_speed_curves_and_simulation_space_move_and_shade_particles_as_set()
    {
        var ps = MakeSystem(p =>
        {
            p.Shape = ParticleShape.Box;
            p.ShapeBoxSize = Vector3.Zero;        // every particle starts at the centre, flying along +Z
            p.StartSpeed = 2;
            p.GravityModifier = 1;
            p.StartSize = 2;
            p.StartLifetime = 1;
            // Both tangents are -1, so the curve is a straight line from 1 to 0. Halfway through
            // life it gives 0.5, and the start size of 2 becomes 1.
            p.SizeOverLifetime = new AnimationCurve(new Keyframe(0, 1, -1, -1), new Keyframe(1, 0, -1, -1));
            p.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(1, 0, 0, 0));
            p.SimulationSpace = SimulationSpace.World;
            // Keeps the system from playing by itself, so that only Emit and Simulate below move
            // it on.
            p.PlayOnAwake = false;
        });
        ps.Emit(1);
        ps.Transform.Position = new Vector3(100, 0, 0);   // world particles stay where they were born
        ps.Simulate(0.5f);
        var (pos, size, colour) = ps.GetParticle(0);
        // Speed 2 for 0.5 s gives 1 unit along Z.
        Assert.Equal(1f, pos.Z, 3);
        // The expected fall is that of a single 0.5 s step in which velocity changes first and
        // then moves the particle: g x 0.5 x 0.5. The exact integral would be half of it.
        Assert.Equal(-ParticleSystem.Gravity * 0.5f * 0.5f, pos.Y, 3);
        Assert.Equal(0f, pos.X, 3);
        Assert.Equal(1f, size, 3);
        Assert.Equal(0.5f, colour.A, 3);
        // Half of the 1 s lifetime has passed, so green and alpha are both midway between 1 and 0.
        Assert.Equal(0.5f, colour.G, 3);

        ps.SimulationSpace = SimulationSpace.Local;
        // Removes the particle born in world space, so that index 0 below is one emitted in local
        // space.
        ps.Clear();
        ps.Emit(1);
        ps.Simulate(0.5f);
        Assert.Equal(100f, ps.GetParticle(0).Position.X, 3); // local particles move with their object
        ps.Stop();
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_trail_drops_points_as_its_object_moves_and_forgets_them_after_its_time()
    {
        var so = new SceneObject("comet");
        var trail = so.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.MinVertexDistance = 0.5f;
        // Each frame moves the object by 1 unit, more than the minimum distance, so each adds a
        // point.
        for (int i = 0; i < 3; i++)
        {
            so.Transform.Position = new Vector3(i, 0, 0);
            Step();
        }
        Assert.Equal(3, trail.PositionCount);
        // Points are numbered from the newest, so index 0 is the last place reached.
        Assert.Equal(new Vector3(2, 0, 0), trail.GetPosition(0));
        so.Transform.Position = new Vector3(2.2f, 0, 0);  // closer than the minimum distance: no new point
        Step();
        Assert.Equal(3, trail.PositionCount);             // the point from 0.4 s ago is gone, the 0.1 s-old one stays
        // Index 1 is still x = 1. A new point at 2.2 would have pushed x = 2 into this place.
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.Time = 0);
    }

    [Fact]
    public void Sprites_particles_and_trails_reach_the_frame_by_sorting_order()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var tex = new Texture2D(4, 2, "t");
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(tex, new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f), pixelsPerUnit: 2);
        sprite.FlipX = true;
        sprite.SortingOrder = 5;
        var ps = MakeSystem(p => { p.AddBurst(0, 3); p.SortingOrder = 1; });
        Step();
        var frame = new RenderFrame();
        new RenderFrameBuilder().Build(Runtime, frame);
        // One draw for each renderer, in rising sorting order: the particles with 1 come before
        // the sprite with 5, though the sprite was made first.
        Assert.Equal(2, frame.WorldDraws.Count);
        Assert.Same(ps, frame.WorldDraws[0].Renderer);
        // Each particle is a quad of two triangles, which makes 6 indices.
        Assert.Equal(3 * 6, frame.WorldDraws[0].IndexCount);
        Assert.Same(sprite, frame.WorldDraws[1].Renderer);
        // IndexStart points into the index list, whose entry in turn picks the vertex. FlipX
        // leaves the corner's position alone and mirrors its U from 0 to 1.
        var v = frame.WorldMesh.Vertices[frame.WorldMesh.Indices[frame.WorldDraws[1].IndexStart]];
        Assert.Equal((new Vector3(-1, -0.5f, 0), new Vector2(1, 0)), (v.Position, v.Uv)); // 4 x 2 px at 2 px a unit, mirrored
    }
}
