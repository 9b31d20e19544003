/*
 * Registers the joint components with Lua, together with the two value types that the hinge's
 * settings are made of. A script reads or builds a JointLimits or JointMotor, changes its fields,
 * and assigns it to the hinge's Limits or Motor property. The values that describe the joint's
 * present state are registered without setters.
 */
using System.Numerics;
using Kesta.Engine.Physics;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Physics;

/// <summary>Joints: the generic members, the fixed joint, and the hinge with its limits and motor (values, as copies).</summary>
public static class JointBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Joint>("Joint", c =>
        {
            c.Property(nameof(Joint.ConnectedBody), o => o.ConnectedBody, (o, v) => o.ConnectedBody = v);
            c.Property(nameof(Joint.Anchor), o => o.Anchor, (o, v) => o.Anchor = v);
            c.Property(nameof(Joint.ConnectedAnchor), o => o.ConnectedAnchor, (o, v) => o.ConnectedAnchor = v);
            c.Property(nameof(Joint.AutoConfigureConnectedAnchor), o => o.AutoConfigureConnectedAnchor, (o, v) => o.AutoConfigureConnectedAnchor = v);
            c.Property(nameof(Joint.BreakForce), o => o.BreakForce, (o, v) => o.BreakForce = v);
            // This and the next two are registered without setters, so scripts can watch the load
            // and the break but not force either.
            c.Property(nameof(Joint.CurrentForce), o => o.CurrentForce);
            c.Property(nameof(Joint.IsBroken), o => o.IsBroken);
            c.Property(nameof(Joint.WorldAnchor), o => o.WorldAnchor);
        });
        // The empty callback adds no members; the call is still needed to register the type itself
        // under its name.
        bindings.Class<FixedJoint>("FixedJoint", _ => { });
        bindings.Class<HingeJoint>("HingeJoint", c =>
        {
            c.Property(nameof(HingeJoint.Axis), o => o.Axis, (o, v) => o.Axis = v);
            c.Property(nameof(HingeJoint.UseLimits), o => o.UseLimits, (o, v) => o.UseLimits = v);
            // The getter hands the script a copy, so changing a field of it leaves the hinge as it
            // was. A script reads the limits, sets Min, then assigns the whole value back to
            // Limits. Motor works the same way.
            c.Property(nameof(HingeJoint.Limits), o => o.Limits, (o, v) => o.Limits = v);
            c.Property(nameof(HingeJoint.UseMotor), o => o.UseMotor, (o, v) => o.UseMotor = v);
            c.Property(nameof(HingeJoint.Motor), o => o.Motor, (o, v) => o.Motor = v);
            c.Property(nameof(HingeJoint.Angle), o => o.Angle);
            c.Property(nameof(HingeJoint.Velocity), o => o.Velocity);
        });
        bindings.Class<JointLimits>("JointLimits", c =>
        {
            c.Constructor((float min, float max) => new JointLimits(min, max));
            // The ref parameter lets the setter change the value the script holds, which is what
            // makes editing before assigning back possible.
            c.Field(nameof(JointLimits.Min), v => v.Min, (ref JointLimits v, float x) => v.Min = x);
            c.Field(nameof(JointLimits.Max), v => v.Max, (ref JointLimits v, float x) => v.Max = x);
        });
        bindings.Class<JointMotor>("JointMotor", c =>
        {
            // The argument order is velocity first, then force, so JointMotor(90, 10) has
            // TargetVelocity 90 and Force 10.
            c.Constructor((float targetVelocity, float force) => new JointMotor(targetVelocity, force));
            c.Field(nameof(JointMotor.TargetVelocity), v => v.TargetVelocity, (ref JointMotor v, float x) => v.TargetVelocity = x);
            c.Field(nameof(JointMotor.Force), v => v.Force, (ref JointMotor v, float x) => v.Force = x);
        });
    }
}
