/*
 * Exposes transforms to scripts: placement in world and local terms, the hierarchy, and conversion
 * of points and directions. The members forward directly to the engine's Transform, so the binding
 * keeps no state of its own. Values without a setter, such as LossyScale and the axis vectors, can
 * only be read.
 */
using System.Numerics;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class TransformBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Transform>("Transform", c =>
        {
            c.Property("Position", t => t.Position, (t, v) => t.Position = v);
            c.Property("LocalPosition", t => t.LocalPosition, (t, v) => t.LocalPosition = v);
            c.Property("Rotation", t => t.Rotation, (t, v) => t.Rotation = v);
            c.Property("LocalRotation", t => t.LocalRotation, (t, v) => t.LocalRotation = v);
            c.Property("LocalScale", t => t.LocalScale, (t, v) => t.LocalScale = v);
            c.Property("LocalEulerAngles", t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v);
            c.Property("EulerAnglesWorld", t => t.EulerAnglesWorld, (t, v) => t.EulerAnglesWorld = v);
            c.Property("LossyScale", t => t.LossyScale);
            c.Property("Right", t => t.Right);
            c.Property("Up", t => t.Up);
            c.Property("Forward", t => t.Forward);
            // Assigning Parent calls SetParent with the parent alone, so the engine method's own
            // default decides about the placement.
            c.Property("Parent", t => t.Parent, (t, v) => t.SetParent(v));
            c.Property("Root", t => t.Root);
            c.Property("ChildCount", t => t.ChildCount);
            c.Property("SiblingIndex", t => t.SiblingIndex, (t, v) => t.SiblingIndex = v);
            // The index is passed on unshifted; nothing here adjusts for Lua's habit of counting
            // from 1.
            c.Method("GetChild", (Transform t, int index) => t.GetChild(index));
            c.Method("Find", (Transform t, string path) => t.Find(path));
            // Only the last argument has a default, so SetParent(p) keeps the world placement and
            // SetParent(p, false) does not ask for that. The parent itself may be null.
            c.Method("SetParent", (Transform t, Transform? parent, bool keepWorldPlacement) => t.SetParent(parent, keepWorldPlacement)).Defaults(true);
            c.Method("SetAsFirstSibling", (Transform t) => t.SetAsFirstSibling());
            c.Method("SetAsLastSibling", (Transform t) => t.SetAsLastSibling());
            c.Method("IsChildOf", (Transform t, Transform other) => t.IsChildOf(other));
            c.Method("TransformPoint", (Transform t, Vector3 p) => t.TransformPoint(p));
            c.Method("InverseTransformPoint", (Transform t, Vector3 p) => t.InverseTransformPoint(p));
            c.Method("TransformDirection", (Transform t, Vector3 d) => t.TransformDirection(d));
            c.Method("InverseTransformDirection", (Transform t, Vector3 d) => t.InverseTransformDirection(d));
            // Takes position and rotation in one call, in that order.
            c.Method("SetLocalPositionAndRotation", (Transform t, Vector3 p, Quaternion r) => t.SetLocalPositionAndRotation(p, r));
        });
    }
}
