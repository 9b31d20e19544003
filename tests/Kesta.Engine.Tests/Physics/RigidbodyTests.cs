using System.Numerics;
using Kesta.Engine.Physics;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Physics;

/// <summary>Rigid bodies held to the invariants of mechanics: rest, momentum, anchored joints, standing stacks.</summary>
public sealed class RigidbodyTests : EngineFixture
{
    private const float Dt = 0.02f; // one fixed step per frame

    public RigidbodyTests() : base(Dt) => Step();

    private PhysicsWorld World => PhysicsWorld.For(Runtime);

    private static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "box")
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = so.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    private static Rigidbody Ball(Vector3 position, float radius, float mass)
    {
        var so = new SceneObject("ball");
        so.Transform.Position = position;
        so.AddComponent<SphereCollider>().Radius = radius;
        var body = so.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    private static BoxCollider Floor()
    {
        var so = new SceneObject("floor");
        so.Transform.Position = new Vector3(0, -0.5f, 0);
        var c = so.AddComponent<BoxCollider>();
        c.Size = new Vector3(40, 1, 40);
        return c;
    }

    private void Seconds(float s) => Step((int)MathF.Round(s / Dt));

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor_and_sleeps()
    {
        Floor();
        var box = Box(new Vector3(0, 3, 0));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 1)), 0.3f);
        Seconds(0.3f);
        Assert.True(box.Velocity.Y < -2f, "falling under gravity");
        Seconds(5f);
        Assert.True(box.IsSleeping(), $"asleep; speed {box.Velocity.Length()}");
        // Resting flat on a face: its centre half a metre up, its up axis along one of the box's axes.
        Assert.InRange(box.Position.Y, 0.48f, 0.51f);
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(box.Rotation));
        Assert.True(MathF.Max(MathF.Abs(up.X), MathF.Max(MathF.Abs(up.Y), MathF.Abs(up.Z))) > 0.999f, $"lies on a face: {up}");
        var at = box.Position;
        Seconds(1f);
        Assert.Equal(at, box.Position);
        // The queries see the body where the simulation left it: a ray from above meets its top face.
        Assert.True(Kesta.Engine.Physics.Physics.Raycast(new Ray(new Vector3(at.X, 10, at.Z), -Vector3.UnitY), out var hit));
        Assert.Same(box.SceneObject, hit.SceneObject);
        Assert.InRange(hit.Point.Y, 0.97f, 1.01f);
        // A push wakes it.
        box.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.False(box.IsSleeping());
        Seconds(0.1f);
        Assert.True(box.Position.Z > at.Z + 0.1f);
    }

    [Fact]
    public void A_body_added_later_lands_on_a_floor_that_moved_while_there_were_none()
    {
        // While no body steps, moves are read for the queries only; the first step must still see the floor where
        // it is now, not where it was when the world last had bodies.
        var floor = Floor();
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, -8, 0);
        box.AddComponent<BoxCollider>();
        Assert.True(World.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _));
        floor.Transform.Position = new Vector3(0, -10.5f, 0);
        Assert.True(World.Raycast(new Ray(new Vector3(3, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(15f, hit.Distance, 3);

        box.AddComponent<Rigidbody>();
        Seconds(2f);
        Assert.InRange(box.Transform.Position.Y, -9.52f, -9.48f);
    }

    [Fact]
    public void Momentum_is_kept_in_a_free_collision_of_two_bodies()
    {
        World.Gravity = Vector3.Zero;
        var a = Ball(new Vector3(-2, 0, 0), 0.5f, 2f);
        var b = Box(new Vector3(2, 0.3f, 0.2f), mass: 3f);
        a.Velocity = new Vector3(4, 0.5f, 0);
        b.Velocity = new Vector3(-1, 0, 0.3f);
        var before = a.Mass * a.Velocity + b.Mass * b.Velocity;
        Seconds(2f);
        var after = a.Mass * a.Velocity + b.Mass * b.Velocity;
        Assert.True(b.Velocity.X > 0f, "they met and the box was pushed back");
        Assert.True(Vector3.Distance(before, after) <= 0.01f * before.Length(), $"momentum {before} -> {after}");
    }

    [Fact]
    public void A_restitution_of_one_bounces_back_and_none_stays_down()
    {
        Floor().Bounciness = 1f;
        var ball = Ball(new Vector3(0, 2.5f, 0), 0.5f, 1f);
        ball.SceneObject.GetComponent<SphereCollider>()!.Bounciness = 1f;
        float top = 0f;
        Seconds(1f);
        for (int i = 0; i < 75; i++) { Step(); top = MathF.Max(top, ball.Position.Y); }
        // Back to about where it was let go: a discrete step gains or loses a few per cent.
        Assert.InRange(top, 2.25f, 2.75f);

        // Of two colliders the bouncier counts, so the dull ball needs a dull floor of its own.
        var pad = new SceneObject("pad");
        pad.Transform.Position = new Vector3(30, -0.5f, 0);
        pad.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var dull = Ball(new Vector3(30, 2.5f, 0), 0.5f, 1f);
        Seconds(1f);
        float dullTop = 0f;
        for (int i = 0; i < 75; i++) { Step(); dullTop = MathF.Max(dullTop, dull.Position.Y); }
        Assert.True(dullTop < 0.6f, $"no bounce: {dullTop}");
    }

    [Fact]
    public void Friction_stops_a_sliding_box_and_a_frictionless_one_slides_on()
    {
        Floor().Friction = 0.5f;
        var box = Box(new Vector3(0, 0.5f, 0));
        var slick = Box(new Vector3(5, 0.5f, 0));
        slick.SceneObject.GetComponent<BoxCollider>()!.Friction = 0f;
        box.Velocity = new Vector3(0, 0, 3);
        slick.Velocity = new Vector3(0, 0, 3);
        Seconds(2f);
        // Sliding at mu*g = 0.5*9.81 stops a 3 m/s box after 0.9 m.
        Assert.InRange(box.Position.Z, 0.75f, 1.05f);
        Assert.True(box.Velocity.Length() < 0.05f);
        // sqrt(0.5 * 0) = 0: the slick box keeps its speed.
        Assert.InRange(slick.Velocity.Z, 2.9f, 3.01f);
    }

    [Fact]
    public void Force_modes_scale_by_mass_and_step_as_they_say()
    {
        World.Gravity = Vector3.Zero;
        var cases = new (ForceMode Mode, float Expected)[]
        {
            (ForceMode.Force, 10f * Dt / 2f),        // F dt / m
            (ForceMode.Acceleration, 10f * Dt),      // a dt
            (ForceMode.Impulse, 10f / 2f),           // J / m
            (ForceMode.VelocityChange, 10f),         // dv
        };
        foreach (var (mode, expected) in cases)
        {
            var b = Ball(new Vector3(10 * (int)mode, 0, 0), 0.5f, 2f);
            b.AddForce(new Vector3(0, 10, 0), mode);
            Step();
            Assert.True(MathF.Abs(b.Velocity.Y - expected) < 1e-4f, $"{mode}: {b.Velocity.Y}, expected {expected}");
            // A torque's velocity change is the same angular speed whatever the mode scaling.
            b.AngularVelocity = Vector3.Zero;
            b.AngularDrag = 0f;
            b.AddTorque(new Vector3(0, 0, 1), ForceMode.VelocityChange);
            Step();
            Assert.Equal(1f, b.AngularVelocity.Z, 4);
        }
        // A solid sphere's inertia is 2/5 m r^2: an impulse of 1 spins it at 1 / (0.4 * 2 * 0.25) = 5 rad/s.
        var s = Ball(new Vector3(0, 20, 0), 0.5f, 2f);
        s.AngularDrag = 0f;
        s.AddTorque(new Vector3(1, 0, 0), ForceMode.Impulse);
        Step();
        Assert.Equal(5f, s.AngularVelocity.X, 3);
    }

    [Fact]
    public void Kinematic_bodies_and_frozen_axes_do_not_move_under_forces()
    {
        var k = Box(new Vector3(0, 5, 0));
        k.IsKinematic = true;
        var frozen = Box(new Vector3(5, 5, 0));
        frozen.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        frozen.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        frozen.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        Seconds(1f);
        Assert.Equal(new Vector3(0, 5, 0), k.Position);
        Assert.Equal(5f, frozen.Position.Y, 4);
        Assert.InRange(frozen.Position.X, 5.9f, 6.1f);
        Assert.Equal(Quaternion.Identity, frozen.Rotation);
        // A kinematic body moved by MovePosition pushes what is in its way.
        var pushed = Box(new Vector3(2, 5, 0));
        pushed.UseGravity = false;
        for (int i = 0; i < 50; i++) { k.MovePosition(k.Position + new Vector3(0.04f, 0, 0)); Step(); }
        Assert.True(pushed.Position.X > 2.5f, $"pushed to {pushed.Position.X}");
        Assert.InRange(k.Position.X, 1.95f, 2.05f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.05f)]     // set down touching, in line
    [InlineData(0.04f, 0.15f, 0.1f)] // dropped from a little apart, every other box 4 cm off: they land on one another
    public void A_stack_of_ten_boxes_stays_standing(float offset, float gap, float drift)
    {
        Floor();
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
            boxes.Add(Box(new Vector3(i % 2 == 0 ? offset : -offset, 0.5f + gap + i * (1f + gap), 0), name: "box" + i));
        Seconds(8f);
        for (int i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].Position;
            Assert.True(MathF.Abs(p.X) < drift + offset && MathF.Abs(p.Z) < drift, $"box {i} drifted to {p}");
            Assert.InRange(p.Y, 0.5f + i - 0.06f, 0.5f + i + 0.02f);
        }
        Assert.All(boxes, b => Assert.True(b.IsSleeping(), b.SceneObject.Name + " sleeps"));
    }

    [Fact]
    public void A_hinge_keeps_its_anchor_within_a_millimetre_over_ten_seconds()
    {
        // A 1 m bar hanging from a world anchor at its top end, let go from horizontal.
        var bar = Box(new Vector3(1, 5, 0), new Vector3(2, 0.1f, 0.1f));
        var hinge = bar.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        Step();
        var anchor = new Vector3(0, 5, 0);
        float worst = 0f, lowest = float.MaxValue;
        for (int i = 0; i < 500; i++)
        {
            Step();
            worst = MathF.Max(worst, Vector3.Distance(hinge.WorldAnchor, anchor));
            lowest = MathF.Min(lowest, bar.Position.Y);
        }
        Assert.True(worst < 0.001f, $"anchor drifted {worst * 1000f} mm");
        Assert.True(lowest < 4.1f, "it swung down");
        // It turns only about its axis.
        var axis = Vector3.Transform(Vector3.UnitZ, bar.Rotation);
        Assert.True(Vector3.Dot(axis, Vector3.UnitZ) > 0.999f, $"axis {axis}");
    }

    [Fact]
    public void A_hinge_holds_its_limits_and_its_motor_drives_it()
    {
        World.Gravity = Vector3.Zero;
        var door = Box(new Vector3(0.5f, 0, 0), new Vector3(1, 2, 0.1f));
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.Motor = new JointMotor(90f, 100f);
        hinge.UseMotor = true;
        Seconds(0.5f);
        Assert.InRange(hinge.Velocity, 85f, 95f);
        Assert.InRange(hinge.Angle, 40f, 46f);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 60f);
        Seconds(2f);
        Assert.InRange(hinge.Angle, 58f, 61.5f);
        hinge.Motor = new JointMotor(-180f, 100f);
        Seconds(2f);
        Assert.InRange(hinge.Angle, -31.5f, -28f);
    }

    [Fact]
    public void A_fixed_joint_carries_a_body_along_with_its_partner()
    {
        World.Gravity = Vector3.Zero;
        var a = Box(new Vector3(0, 0, 0));
        var b = Box(new Vector3(1.5f, 0, 0));
        var joint = b.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = a;
        a.Velocity = new Vector3(0, 1, 0);
        a.AngularVelocity = new Vector3(0, 0, 0.5f);
        Seconds(2f);
        var offset = Vector3.Transform(b.Position - a.Position, Quaternion.Inverse(a.Rotation));
        Assert.True(Vector3.Distance(offset, new Vector3(1.5f, 0, 0)) < 0.01f, $"offset {offset}");
        Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.9999f, $"{a.Rotation} {b.Rotation}");
        // Two equal masses: their centre moves on at half a's first velocity.
        var centre = (a.Velocity + b.Velocity) / 2f;
        Assert.True(Vector3.Distance(centre, new Vector3(0, 0.5f, 0)) < 0.02f, $"centre velocity {centre}");
        // Broken by a force beyond its strength, it lets go.
        joint.BreakForce = 1f;
        b.AddForce(new Vector3(0, 0, 50), ForceMode.VelocityChange);
        Step();
        Assert.True(joint.IsBroken);
    }
}
