using System.Numerics;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Physics;

/// <summary>
/// The moving half of the world: rigid bodies and joints, advanced once per fixed step. A step integrates forces and
/// gravity, finds the contacts between colliders (boxes and spheres), solves contacts and joints together by
/// sequential impulses (warm-started from the last step's contacts), moves the bodies, pulls joint anchors back
/// together, writes the transforms and lets calm bodies sleep.
/// </summary>
/// <remarks>
/// A step allocates nothing once its buffers have grown to the scene. Bodies are solved in one pass over every contact,
/// not in islands: a sleeping body counts as fixed until a moving one touches it. Contacts are discrete (no sweeping),
/// so a small body fast enough to cross a thin collider within one step can pass through it.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private Rigidbody[] _bodies = new Rigidbody[16];
    private int _bodyCount;
    private Joint[] _joints = new Joint[8];
    private int _jointCount;
    private bool _bodiesDirty = true;

    // The solver's view of the bodies: slot 0 is the fixed world; body i sits in slot i + 1.
    private Vector3[] _v = new Vector3[17];
    private Vector3[] _w = new Vector3[17];
    private Vector3[] _invMass = new Vector3[17];
    private Matrix4x4[] _invI = new Matrix4x4[17];
    private Vector3[] _x = new Vector3[17];
    private Quaternion[] _q = new Quaternion[17];
    // Push velocities: they move bodies out of contacts for one step and are then forgotten.
    private Vector3[] _vp = new Vector3[17];
    private Vector3[] _wp = new Vector3[17];

    /// <summary>Acceleration of every body that uses gravity, in m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Velocity passes per step; more makes stacks and chains stiffer.</summary>
    public int SolverIterations { get; set; } = 12;

    /// <summary>Passes of the push that separates overlapping colliders, per step.</summary>
    public int PushIterations { get; set; } = 6;

    /// <summary>Seconds a body must stay below its sleep threshold before it sleeps.</summary>
    public float TimeToSleep { get; set; } = 0.5f;

    internal void AddBody(Rigidbody body)
    {
        if (body.BodyIndex >= 0) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodyCount * 2);
        body.BodyIndex = _bodyCount;
        _bodies[_bodyCount++] = body;
        body.World = this;
        body.PositionValue = body.Transform.Position;
        body.RotationValue = body.Transform.Rotation;
        body.HasWritten = false;
        _bodiesDirty = true;
    }

    internal void RemoveBody(Rigidbody body)
    {
        int i = body.BodyIndex;
        if (i < 0 || body.World != this) return;
        int last = --_bodyCount;
        if (i != last)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].BodyIndex = i;
        }
        _bodies[last] = null!;
        body.BodyIndex = -1;
        body.World = null;
        _bodiesDirty = true;
    }

    internal void AddJoint(Joint joint)
    {
        if (joint.JointIndex >= 0) return;
        if (_jointCount == _joints.Length) Array.Resize(ref _joints, _jointCount * 2);
        joint.JointIndex = _jointCount;
        _joints[_jointCount++] = joint;
        joint.World = this;
    }

    internal void RemoveJoint(Joint joint)
    {
        int i = joint.JointIndex;
        if (i < 0 || joint.World != this) return;
        int last = --_jointCount;
        if (i != last)
        {
            _joints[i] = _joints[last];
            _joints[i].JointIndex = i;
        }
        _joints[last] = null!;
        joint.JointIndex = -1;
        joint.World = null;
    }

    /// <summary>Plugs the world's step into a runtime's fixed steps (once).</summary>
    private void Attach(EngineRuntime runtime) =>
        runtime.AddPhaseHook(FramePhase.FixedStep, () => Step(runtime.Time.FixedDeltaTime));

    /// <summary>Advances every body and joint by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (_bodyCount == 0 || !(dt > 0f)) return;
        _invDt = 1f / dt;
        Prepare();
        CatchUpTightBoxes();
        if (_bodiesDirty || _structureVersionSeen != _structureVersion) ResolveBodies();
        EnsureSolverCapacity();
        LoadBodies(dt);
        FindContacts(dt);
        PrepareJoints(dt);
        WarmStart();
        for (int it = 0; it < SolverIterations; it++)
        {
            SolveJointVelocities(dt);
            SolveContacts();
        }
        Array.Clear(_vp, 0, _bodyCount + 1);
        Array.Clear(_wp, 0, _bodyCount + 1);
        for (int it = 0; it < PushIterations; it++)
            SolvePushes();
        FinishJoints(dt);
        Integrate(dt);
        for (int it = 0; it < 4; it++)
            ProjectJoints();
        StoreBodies(dt);
        KeepContacts();
    }

    private int _structureVersion, _structureVersionSeen = -1;
    private float _invDt;

    private void ResolveBodies()
    {
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            var b = c.SceneObject.GetComponentInParent<Rigidbody>();
            c.Body = b is { World: not null } && ReferenceEquals(b.World, this) ? b : null;
        }
        for (int i = 0; i < _bodyCount; i++)
            UpdateInertia(_bodies[i]);
        _bodiesDirty = false;
        _structureVersionSeen = _structureVersion;
    }

    private void EnsureSolverCapacity()
    {
        int need = _bodyCount + 1;
        if (_v.Length >= need) return;
        int cap = System.Math.Max(need, _v.Length * 2);
        Array.Resize(ref _v, cap);
        Array.Resize(ref _w, cap);
        Array.Resize(ref _invMass, cap);
        Array.Resize(ref _invI, cap);
        Array.Resize(ref _x, cap);
        Array.Resize(ref _q, cap);
        Array.Resize(ref _vp, cap);
        Array.Resize(ref _wp, cap);
    }

    /// <summary>The body's inverse inertia about its own axes, from its first box or sphere collider (a sphere of radius 0.5 without one).</summary>
    internal static void UpdateInertia(Rigidbody body)
    {
        float m = body.Mass;
        Vector3 inertia;
        var box = body.SceneObject.GetComponent<BoxCollider>();
        var sphere = box is null ? body.SceneObject.GetComponent<SphereCollider>() : null;
        if (box is not null)
        {
            var s = Vector3.Abs(box.Size * body.Transform.LossyScale);
            inertia = m / 12f * new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y);
        }
        else
        {
            var sc = Vector3.Abs(body.Transform.LossyScale);
            float r = (sphere?.Radius ?? 0.5f) * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z));
            inertia = new Vector3(0.4f * m * r * r);
        }
        body.InverseInertiaLocal = new Vector3(Inv(inertia.X), Inv(inertia.Y), Inv(inertia.Z));
        body.InverseInertiaWorld = WorldInverseInertia(body, body.Transform.Rotation);

        static float Inv(float v) => v > 1e-12f ? 1f / v : 0f;
    }

    private static Matrix4x4 WorldInverseInertia(Rigidbody body, Quaternion q)
    {
        var d = body.InverseInertiaLocal;
        // Row vectors: v * M = rotate(scale(rotate(v, q⁻¹), d), q).
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(q)) * Matrix4x4.CreateScale(d) * Matrix4x4.CreateFromQuaternion(q);
        var c = body.Constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) { m.M11 = m.M12 = m.M13 = 0f; m.M21 = m.M31 = 0f; }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) { m.M21 = m.M22 = m.M23 = 0f; m.M12 = m.M32 = 0f; }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) { m.M31 = m.M32 = m.M33 = 0f; m.M13 = m.M23 = 0f; }
        return m;
    }

    private void LoadBodies(float dt)
    {
        _v[0] = _w[0] = _invMass[0] = Vector3.Zero;
        _invI[0] = default;
        _x[0] = Vector3.Zero;
        _q[0] = Quaternion.Identity;
        var g = Gravity;
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            int s = i + 1;
            var tr = b.Transform;
            // A script that moved the object teleports the body there.
            var tp = tr.Position;
            var tq = tr.Rotation;
            if (!b.HasWritten || tp != b.WrittenPosition || tq != b.WrittenRotation)
            {
                if (b.HasWritten) b.WakeUp();
                b.PositionValue = tp;
                b.RotationValue = tq;
            }
            _x[s] = b.PositionValue;
            _q[s] = b.RotationValue;
            b.MovedThisStep = false;
            if (!b.IsDynamic)
            {
                if (b.HasKinematicTarget)
                {
                    b.LinearVelocity = (b.KinematicTargetPosition - b.PositionValue) / dt;
                    var dq = b.KinematicTargetRotation * Quaternion.Conjugate(b.RotationValue);
                    if (dq.W < 0f) dq = -dq;
                    b.AngularVelocityValue = new Vector3(dq.X, dq.Y, dq.Z) * (2f / dt);
                }
                else
                {
                    b.LinearVelocity = Vector3.Zero;
                    b.AngularVelocityValue = Vector3.Zero;
                }
                _v[s] = b.LinearVelocity;
                _w[s] = b.AngularVelocityValue;
                _invMass[s] = Vector3.Zero;
                _invI[s] = default;
                b.MovedThisStep = b.HasKinematicTarget;
                continue;
            }
            if (b.HasKinematicTarget)
            {
                // A dynamic body moved by a script (a tween) jumps there and keeps its velocity.
                _x[s] = b.PositionValue = b.KinematicTargetPosition;
                if (b.HasKinematicRotation) _q[s] = b.RotationValue = b.KinematicTargetRotation;
                b.HasKinematicTarget = b.HasKinematicRotation = false;
            }
            if (b.Asleep)
            {
                _v[s] = _w[s] = _invMass[s] = Vector3.Zero;
                _invI[s] = default;
                continue;
            }
            var c = b.Constraints;
            float im = 1f / b.Mass;
            _invMass[s] = new Vector3(
                (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : im,
                (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : im,
                (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : im);
            _invI[s] = b.InverseInertiaWorld = WorldInverseInertia(b, _q[s]);
            var v = b.LinearVelocity + dt * ((b.UseGravity ? g : Vector3.Zero) + b.ForceAccumulator * im);
            var w = b.AngularVelocityValue + dt * Vector3.Transform(b.TorqueAccumulator, _invI[s]);
            b.ForceAccumulator = b.TorqueAccumulator = Vector3.Zero;
            v *= 1f / (1f + dt * b.Drag);
            w *= 1f / (1f + dt * b.AngularDrag);
            _v[s] = Freeze(v, _invMass[s]);
            _w[s] = FreezeAngular(w, c);
        }
    }

    private static Vector3 Freeze(Vector3 v, Vector3 invMass) =>
        new(invMass.X == 0f ? 0f : v.X, invMass.Y == 0f ? 0f : v.Y, invMass.Z == 0f ? 0f : v.Z);

    private static Vector3 FreezeAngular(Vector3 w, RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : w.X,
        (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y,
        (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);

    private void Integrate(float dt)
    {
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            int s = i + 1;
            if (b.Asleep && b.IsDynamic) continue;
            _x[s] += (_v[s] + _vp[s]) * dt;
            var w = _w[s] + _wp[s];
            if (w != Vector3.Zero)
            {
                var q = _q[s];
                var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
                _q[s] = Quaternion.Normalize(new Quaternion(q.X + 0.5f * dt * spin.X, q.Y + 0.5f * dt * spin.Y, q.Z + 0.5f * dt * spin.Z, q.W + 0.5f * dt * spin.W));
            }
        }
    }

    private void StoreBodies(float dt)
    {
        float sleepTime = TimeToSleep;
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            int s = i + 1;
            if (b.IsDynamic && b.Asleep) continue;
            b.HasKinematicTarget = b.HasKinematicRotation = false;
            b.LinearVelocity = _v[s];
            b.AngularVelocityValue = _w[s];
            b.PositionValue = _x[s];
            b.RotationValue = _q[s];
            var tr = b.Transform;
            tr.Position = _x[s];
            tr.Rotation = _q[s];
            // Read back: the transform may round what it stores, and the next step must see it as unmoved.
            b.WrittenPosition = tr.Position;
            b.WrittenRotation = tr.Rotation;
            b.HasWritten = true;
            if (!b.IsDynamic) continue;
            float energy = 0.5f * (_v[s].LengthSquared() + _w[s].LengthSquared());
            if (energy < b.SleepThreshold)
            {
                b.CalmTime += dt;
                if (b.CalmTime >= sleepTime) b.Sleep();
            }
            else
            {
                b.CalmTime = 0f;
                b.MovedThisStep = true;
            }
        }
    }
}
