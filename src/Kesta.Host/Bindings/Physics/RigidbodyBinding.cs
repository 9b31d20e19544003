/*
 * Registers rigid bodies with Lua, along with the two enums that their members take. State such as
 * mass, velocity and pose is exposed as read-write properties, while forces, moves and sleep
 * control are methods that forward to the body. The force methods share one convention: the mode
 * comes last and may be left out.
 */
using System.Numerics;
using Kesta.Engine.Physics;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Physics;

/// <summary>Rigid bodies, their force modes and constraints: <c>body:AddForce(CS.Vector3(0, 5, 0), CS.ForceMode.Impulse)</c>.</summary>
public static class RigidbodyBinding
{
    public static void Register(LuaBindings bindings)
    {
        // Scripts need the enum by name to pass a mode other than the default to the force methods
        // below.
        bindings.Enum<ForceMode>("ForceMode");
        // Gives scripts the values to assign to the Constraints property.
        bindings.Enum<RigidbodyConstraints>("RigidbodyConstraints");
        bindings.Class<Rigidbody>("Rigidbody", c =>
        {
            c.Property(nameof(Rigidbody.Mass), o => o.Mass, (o, v) => o.Mass = v);
            c.Property(nameof(Rigidbody.Drag), o => o.Drag, (o, v) => o.Drag = v);
            c.Property(nameof(Rigidbody.AngularDrag), o => o.AngularDrag, (o, v) => o.AngularDrag = v);
            c.Property(nameof(Rigidbody.UseGravity), o => o.UseGravity, (o, v) => o.UseGravity = v);
            c.Property(nameof(Rigidbody.IsKinematic), o => o.IsKinematic, (o, v) => o.IsKinematic = v);
            c.Property(nameof(Rigidbody.Constraints), o => o.Constraints, (o, v) => o.Constraints = v);
            c.Property(nameof(Rigidbody.SleepThreshold), o => o.SleepThreshold, (o, v) => o.SleepThreshold = v);
            // Velocity is a value type, so a script changes one axis by building a new vector and
            // assigning the whole of it.
            c.Property(nameof(Rigidbody.Velocity), o => o.Velocity, (o, v) => o.Velocity = v);
            c.Property(nameof(Rigidbody.AngularVelocity), o => o.AngularVelocity, (o, v) => o.AngularVelocity = v);
            c.Property(nameof(Rigidbody.Position), o => o.Position, (o, v) => o.Position = v);
            c.Property(nameof(Rigidbody.Rotation), o => o.Rotation, (o, v) => o.Rotation = v);
            // The default applies to the last parameter, so a script that gives only a vector gets
            // ForceMode.Force.
            c.Method(nameof(Rigidbody.AddForce), (Rigidbody o, Vector3 f, ForceMode mode) => o.AddForce(f, mode)).Defaults(ForceMode.Force);
            c.Method(nameof(Rigidbody.AddTorque), (Rigidbody o, Vector3 t, ForceMode mode) => o.AddTorque(t, mode)).Defaults(ForceMode.Force);
            // Both vectors are required and share a type, so swapping them raises no error: the
            // force comes first, then the point it acts at.
            c.Method(nameof(Rigidbody.AddForceAtPosition), (Rigidbody o, Vector3 f, Vector3 at, ForceMode mode) => o.AddForceAtPosition(f, at, mode)).Defaults(ForceMode.Force);
            c.Method(nameof(Rigidbody.GetPointVelocity), (Rigidbody o, Vector3 p) => o.GetPointVelocity(p));
            // Kept apart from the Position setter because it calls a different engine operation;
            // the two are not interchangeable. The same holds for MoveRotation and Rotation.
            c.Method(nameof(Rigidbody.MovePosition), (Rigidbody o, Vector3 p) => o.MovePosition(p));
            c.Method(nameof(Rigidbody.MoveRotation), (Rigidbody o, Quaternion q) => o.MoveRotation(q));
            // A method rather than a property, as in the engine, so scripts call it with a colon
            // and parentheses.
            c.Method(nameof(Rigidbody.IsSleeping), (Rigidbody o) => o.IsSleeping());
            c.Method(nameof(Rigidbody.Sleep), (Rigidbody o) => o.Sleep());
            c.Method(nameof(Rigidbody.WakeUp), (Rigidbody o) => o.WakeUp());
        });
    }
}
