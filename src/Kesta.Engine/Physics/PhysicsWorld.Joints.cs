/*
 * Solves hinge and fixed joints inside Step, working on the solver's slot arrays, where slot 0 is
 * the fixed world. PrepareJoints runs after LoadBodies and picks the joints that take part,
 * caching their anchors, axes and effective masses. SolveJointVelocities then alternates with the
 * contact solver, adding impulses to the joint's running totals. FinishJoints turns the linear
 * total into a force and may break the joint. ProjectJoints closes leftover anchor gaps after
 * Integrate and before StoreBodies. Active, set only by PrepareJoints, is what lets a joint
 * through the later passes.
 */
using System.Numerics;

namespace Kesta.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Share of an angular error turned into correcting velocity each step: 0.1 rad at dt 0.02
    /// gives 0.2 * 0.1 / 0.02 = 1 rad/s.
    /// </summary>
    private const float JointBaumgarte = 0.2f;

    /// <summary>The hinge's turn about its axis since it started, in radians (-pi to pi).</summary>
    internal static float HingeAngle(HingeJoint joint)
    {
        var body = joint.Body;
        if (body is null || !joint.Configured) return 0f;
        // Without a connected body the world stands in, with the same identity rotation that slot
        // 0 has.
        var qb = joint.ConnectedBody?.Rotation ?? Quaternion.Identity;
        var rel = Quaternion.Conjugate(qb) * body.Rotation;
        // What is left after removing the starting pose is expressed in A's own frame, so it is
        // measured against AxisLocalA.
        var turn = Quaternion.Conjugate(joint.RelativeRotationAtStart) * rel;
        float angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(turn.X, turn.Y, turn.Z), joint.AxisLocalA), turn.W);
        // q and -q are the same rotation, so twice the half angle can leave the range: a 90 degree
        // turn stored negated comes out as -270 and is wrapped back to 90.
        if (angle > MathF.PI) angle -= 2f * MathF.PI;
        if (angle < -MathF.PI) angle += 2f * MathF.PI;
        return angle;
    }

    private static Vector3 Rotate(Vector3 v, Quaternion q) => Vector3.Transform(v, q);

    private void PrepareJoints(float dt)
    {
        for (int i = 0; i < _jointCount; i++)
        {
            var j = _joints[i];
            // Cleared first, so that a joint skipped by any check below is also skipped by the
            // solve, finish and projection passes.
            j.Active = false;
            if (j.IsBroken) continue;
            var body = j.Body;
            if (body is null || body.World != this) continue;
            var other = j.ConnectedBody;
            if (other is not null && other.World != this) continue;
            int a = body.BodyIndex + 1;
            int b = other is null ? 0 : other.BodyIndex + 1;
            // A joint between a sleeping body and a moving one wakes the sleeper; two sleepers stay asleep.
            bool aMoves = body.IsDynamic && !body.Asleep, bMoves = other is { IsDynamic: true, Asleep: false };
            if (!aMoves && !bMoves) continue;
            if (body.IsDynamic && body.Asleep) Wake(body);
            if (other is { IsDynamic: true, Asleep: true }) Wake(other);
            j.SlotA = a;
            j.SlotB = b;
            var qa = _q[a];
            var qb = _q[b];
            // Runs once, on the first step the joint takes part in; the pose at that moment
            // becomes the rest pose that angles and errors are measured from.
            if (!j.Configured)
            {
                var worldAnchor = j.WorldAnchor;
                if (j.AutoConfigureConnectedAnchor)
                    j.SetConnectedAnchorAuto(other is null ? worldAnchor : other.Transform.InverseTransformPoint(worldAnchor));
                j.RelativeRotationAtStart = Quaternion.Conjugate(qb) * qa;
                var axis = j is HingeJoint h ? h.Axis : Vector3.UnitX;
                j.AxisLocalA = axis;
                // The starting rotation maps A's frame to B's, so both local axes give the same
                // world axis at the start and the alignment error begins at zero.
                j.AxisLocalB = Rotate(axis, j.RelativeRotationAtStart);
                j.AccumulatedLinear = j.AccumulatedAngular = Vector3.Zero;
                j.AccumulatedMotor = j.AccumulatedLimit = 0f;
                j.Configured = true;
            }
            // Kept in the body's frame because ProjectJoints must rotate it again after the body
            // has turned; RA is only valid for the rotation at the start of the step.
            j.LocalA = Rotate(j.WorldAnchor - _x[a], Quaternion.Conjugate(qa));
            var worldB = j.WorldConnectedAnchor;
            // For the world, LocalB holds the world point itself and RB is zero; later code tests
            // b == 0 for this reason.
            j.LocalB = b == 0 ? worldB : Rotate(worldB - _x[b], Quaternion.Conjugate(qb));
            j.RA = Rotate(j.LocalA, qa);
            j.RB = b == 0 ? Vector3.Zero : Rotate(j.LocalB, qb);
            j.PointMass = PointMassMatrix(a, b, j.RA, j.RB);
            var sumI = Add(_invI[a], _invI[b]);
            if (j is HingeJoint)
            {
                var a1 = Vector3.Normalize(Rotate(j.AxisLocalA, qa));
                j.AxisWorld = a1;
                // Either branch gives a vector well away from zero: if |X| is at most 0.57, Y² +
                // Z² is at least 0.67. The axis (0, 1, 0) gives (0, 0, -1).
                j.B1 = MathF.Abs(a1.X) > 0.57f ? Vector3.Normalize(new Vector3(a1.Y, -a1.X, 0f)) : Vector3.Normalize(new Vector3(0f, a1.Z, -a1.Y));
                j.B2 = Vector3.Cross(a1, j.B1);
                j.AxisMass = Inverse(Vector3.Dot(a1, Vector3.Transform(a1, sumI)));
                j.PerpMass1 = Inverse(Vector3.Dot(j.B1, Vector3.Transform(j.B1, sumI)));
                j.PerpMass2 = Inverse(Vector3.Dot(j.B2, Vector3.Transform(j.B2, sumI)));
            }
            else
            {
                // Add leaves M44 at zero, which would make the matrix singular; 1 lets the 3x3
                // part be inverted. If that part is singular, the zero matrix yields no angular
                // impulse.
                sumI.M44 = 1f;
                j.AngularMass = Matrix4x4.Invert(sumI, out var inv) ? inv : default;
            }
            // Last step's impulses carry over: a chain or a hanging weight starts from where it settled.
            ApplyImpulse(a, b, j.RA, j.RB, j.AccumulatedLinear * 0.9f);
            // The total is scaled like the impulse just applied, so it stays equal to what the
            // bodies received this step; FinishJoints reads the force from it.
            j.AccumulatedLinear *= 0.9f;
            ApplyAngular(a, b, j.AccumulatedAngular * 0.9f);
            j.AccumulatedAngular *= 0.9f;
            j.AccumulatedMotor = j.AccumulatedLimit = 0f;
            j.Active = true;
        }
    }

    /// <summary>
    /// Maps a wanted change of relative anchor velocity to the impulse that causes it.
    /// ProjectJoints uses it for position gaps too, with fresh arms.
    /// </summary>
    private Matrix4x4 PointMassMatrix(int a, int b, Vector3 ra, Vector3 rb)
    {
        // K e = (ma + mb) e + (Ia (ra x e)) x ra + (Ib (rb x e)) x rb, column by column; K is symmetric.
        var kx = Column(a, b, ra, rb, Vector3.UnitX);
        var ky = Column(a, b, ra, rb, Vector3.UnitY);
        var kz = Column(a, b, ra, rb, Vector3.UnitZ);
        var k = new Matrix4x4(kx.X, kx.Y, kx.Z, 0f, ky.X, ky.Y, ky.Z, 0f, kz.X, kz.Y, kz.Z, 0f, 0f, 0f, 0f, 1f);
        return Matrix4x4.Invert(k, out var inv) ? inv : default;
    }

    /// <summary>
    /// The relative velocity that a unit impulse along e causes at the anchor: the linear part plus
    /// each body's spin acting through its arm.
    /// </summary>
    private Vector3 Column(int a, int b, Vector3 ra, Vector3 rb, Vector3 e) =>
        (_invMass[a] + _invMass[b]) * e
        + Vector3.Cross(Vector3.Transform(Vector3.Cross(ra, e), _invI[a]), ra)
        + Vector3.Cross(Vector3.Transform(Vector3.Cross(rb, e), _invI[b]), rb);

    private static Matrix4x4 Add(in Matrix4x4 x, in Matrix4x4 y)
    {
        var m = x + y;
        m.M44 = 0f;
        return m;
    }

    /// <summary>An angular impulse: <paramref name="p"/> turns a, its opposite turns b.</summary>
    private void ApplyAngular(int a, int b, Vector3 p)
    {
        // The world, kinematic bodies and sleepers have a zero matrix here, so they take no spin.
        _w[a] += Vector3.Transform(p, _invI[a]);
        _w[b] -= Vector3.Transform(p, _invI[b]);
    }

    private void SolveJointVelocities(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _jointCount; i++)
        {
            var j = _joints[i];
            if (!j.Active) continue;
            int a = j.SlotA, b = j.SlotB;
            var wRel = _w[a] - _w[b];
            if (j is HingeJoint h)
            {
                var a1 = j.AxisWorld;
                if (h.UseMotor)
                {
                    var motor = h.Motor;
                    float target = motor.TargetVelocity * (MathF.PI / 180f);
                    float lambda = -(Vector3.Dot(wRel, a1) - target) * j.AxisMass;
                    float max = motor.Force * dt;
                    float old = j.AccumulatedMotor;
                    // The running total is clamped, not the increment: with a maximum of 2, an old
                    // total of 1.5 and a lambda of 1, only 0.5 is applied.
                    j.AccumulatedMotor = System.Math.Clamp(old + lambda, -max, max);
                    ApplyAngular(a, b, a1 * (j.AccumulatedMotor - old));
                    wRel = _w[a] - _w[b];
                }
                if (h.UseLimits)
                {
                    var limits = h.Limits;
                    float angle = HingeAngleNow(j);
                    float min = limits.Min * (MathF.PI / 180f), max = limits.Max * (MathF.PI / 180f);
                    // The nearer limit acts; approaching it, the joint may close the gap in this step and no further.
                    bool lower = angle - min < max - angle;
                    float gap = lower ? angle - min : max - angle;
                    // The sign makes cdot the rate at which the gap opens, for either limit.
                    float sign = lower ? 1f : -1f;
                    // With a gap of 0.1 rad and dt 0.02, closing at up to 5 rad/s is left alone.
                    // Past the limit by 0.1, the bias is -1 and the joint is driven back at 1
                    // rad/s.
                    float bias = gap > 0f ? gap * invDt : JointBaumgarte * gap * invDt;
                    float cdot = sign * Vector3.Dot(wRel, a1);
                    float lambda = -(cdot + bias) * j.AxisMass;
                    float old = j.AccumulatedLimit;
                    // A limit only pushes away from itself, so its total never drops below zero,
                    // though a later pass may take back part of an earlier push.
                    j.AccumulatedLimit = MathF.Max(old + lambda, 0f);
                    ApplyAngular(a, b, a1 * (sign * (j.AccumulatedLimit - old)));
                    wRel = _w[a] - _w[b];
                }
                // Keep the two axes together: no turning about the perpendiculars.
                var a2 = b == 0 ? Rotate(j.AxisLocalB, Quaternion.Identity) : Rotate(j.AxisLocalB, _q[b]);
                var err = Vector3.Cross(a2, a1);
                float l1 = -(Vector3.Dot(wRel, j.B1) + JointBaumgarte * invDt * Vector3.Dot(err, j.B1)) * j.PerpMass1;
                float l2 = -(Vector3.Dot(wRel, j.B2) + JointBaumgarte * invDt * Vector3.Dot(err, j.B2)) * j.PerpMass2;
                var pa = j.B1 * l1 + j.B2 * l2;
                j.AccumulatedAngular += pa;
                ApplyAngular(a, b, pa);
            }
            else
            {
                // Fixed: no relative turning; the angular error is the turn from where B would hold A.
                var want = _q[b] * j.RelativeRotationAtStart;
                var e = _q[a] * Quaternion.Conjugate(want);
                // Picks the short way round; twice the vector part is then close to the error
                // angle for small errors.
                if (e.W < 0f) e = -e;
                var err = 2f * new Vector3(e.X, e.Y, e.Z);
                var pa = -Vector3.Transform(wRel + JointBaumgarte * invDt * err, j.AngularMass);
                j.AccumulatedAngular += pa;
                ApplyAngular(a, b, pa);
            }

            // The anchor velocity is B relative to A, the opposite sense to wRel. It is solved
            // last in each pass, so it sees the spins changed above.
            var dv = _v[b] + Vector3.Cross(_w[b], j.RB) - _v[a] - Vector3.Cross(_w[a], j.RA);
            var worldA = _x[a] + j.RA;
            var worldB = b == 0 ? j.LocalB : _x[b] + j.RB;
            var c = worldB - worldA;
            var p = -Vector3.Transform(dv + 0.1f * invDt * c, j.PointMass);
            j.AccumulatedLinear += p;
            ApplyImpulse(a, b, j.RA, j.RB, p);
        }
    }

    /// <summary>The force each joint held with in this step; one held beyond its break force breaks.</summary>
    private void FinishJoints(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _jointCount; i++)
        {
            var j = _joints[i];
            if (!j.Active) continue;
            // Impulse over time: a total of 2 in 0.02 s is a force of 100. Motor, limit and
            // angular impulses don't count towards breaking.
            j.CurrentForce = j.AccumulatedLinear * invDt;
            if (j.CurrentForce.Length() > j.BreakForce)
            {
                j.IsBroken = true;
                // Takes effect in this same step, since ProjectJoints runs later; IsBroken keeps
                // PrepareJoints from reactivating the joint.
                j.Active = false;
            }
        }
    }

    private float HingeAngleNow(Joint j)
    {
        // Same angle as HingeAngle, but from the solver's slots; keep the two formulas alike.
        var rel = Quaternion.Conjugate(_q[j.SlotB]) * _q[j.SlotA];
        var turn = Quaternion.Conjugate(j.RelativeRotationAtStart) * rel;
        float angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(turn.X, turn.Y, turn.Z), j.AxisLocalA), turn.W);
        if (angle > MathF.PI) angle -= 2f * MathF.PI;
        if (angle < -MathF.PI) angle += 2f * MathF.PI;
        return angle;
    }

    /// <summary>After the bodies moved, pulls each joint's two anchors back onto each other (positions, not velocities).</summary>
    private void ProjectJoints()
    {
        for (int i = 0; i < _jointCount; i++)
        {
            var j = _joints[i];
            if (!j.Active) continue;
            int a = j.SlotA, b = j.SlotB;
            var ra = Rotate(j.LocalA, _q[a]);
            var rb = b == 0 ? Vector3.Zero : Rotate(j.LocalB, _q[b]);
            var c = (b == 0 ? j.LocalB : _x[b] + rb) - (_x[a] + ra);
            if (c.LengthSquared() < 1e-14f) continue;
            // The gap is shared by inverse mass: two equal bodies with no lever arm each move half
            // of it, while against the world A moves all the way. Correcting one joint can disturb
            // a neighbour, so Step repeats the pass.
            var p = Vector3.Transform(c, PointMassMatrix(a, b, ra, rb));
            _x[a] += _invMass[a] * p;
            _q[a] = Turn(_q[a], Vector3.Transform(Vector3.Cross(ra, p), _invI[a]));
            if (b != 0)
            {
                _x[b] -= _invMass[b] * p;
                _q[b] = Turn(_q[b], -Vector3.Transform(Vector3.Cross(rb, p), _invI[b]));
            }
        }
    }

    private static Quaternion Turn(Quaternion q, Vector3 angle)
    {
        if (angle == Vector3.Zero) return q;
        // First-order turn by a small world-space rotation vector; normalizing restores unit
        // length. From identity, 0.1 rad about X gives (0.05, 0, 0, 1) before scaling.
        var spin = new Quaternion(angle.X, angle.Y, angle.Z, 0f) * q;
        return Quaternion.Normalize(new Quaternion(q.X + 0.5f * spin.X, q.Y + 0.5f * spin.Y, q.Z + 0.5f * spin.Z, q.W + 0.5f * spin.W));
    }
}
