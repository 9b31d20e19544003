/*
 * Registers the scene types for Lua in one call, each through a Class block that maps script names
 * to lambdas over the engine object. Component lookups share one path: the script passes a string,
 * ComponentType turns it into a registered Type or throws, and only then is the scene object
 * asked. Searches through children go on to GetInChildren, which walks the hierarchy recursively.
 * The class keeps no state of its own, so results depend on the registry and scene at the time of
 * the call.
 */
using System.Numerics;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>
/// The scene graph for scripts: engine objects, scene objects, components, behaviours, transforms and layout
/// rectangles. Components are named by their registered type name, so a script never names an arbitrary .NET type.
/// </summary>
public static class SceneBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<EngineObject>("EngineObject", c =>
        {
            c.Property("Name", o => o.Name, (o, v) => o.Name = v);
            c.Property("InstanceId", o => o.InstanceId);
            c.Property("IsDestroyed", o => o.IsDestroyed);
            // The parameter is nullable and the call static, so a script can test a reference that
            // may be nil.
            c.Static("IsAlive", (EngineObject? o) => EngineObject.IsAlive(o));
            // With no delay argument the script's call runs as Destroy(o, 0).
            c.Static("Destroy", (EngineObject? o, float delay) => EngineObject.Destroy(o, delay)).Defaults(0f);
            c.Static("DestroyNow", (EngineObject? o) => EngineObject.DestroyNow(o));
            c.Static("KeepAcrossLoads", (EngineObject o) => EngineObject.KeepAcrossLoads(o));
        });

        bindings.Class<SceneObject>("SceneObject", c =>
        {
            // A script's argument count selects the constructor: one for a name, two for a name
            // with the layout flag, none for the last.
            c.Constructor((string name) => new SceneObject(name));
            c.Constructor((string name, bool layout) => new SceneObject(name, layout));
            c.Constructor(() => new SceneObject());
            c.Property("Transform", o => o.Transform);
            c.Property("LayoutRect", o => o.LayoutRect);
            c.Property("ActiveSelf", o => o.ActiveSelf);
            c.Property("ActiveInHierarchy", o => o.ActiveInHierarchy);
            c.Property("Layer", o => o.Layer, (o, v) => o.Layer = v);
            c.Method("SetActive", (SceneObject o, bool value) => o.SetActive(value));
            c.Static("Find", (string name) => SceneObject.Find(name));
            // The name is resolved before AddComponent runs, so an unknown or ambiguous name
            // throws and leaves the object unchanged.
            c.Method("AddComponent", (SceneObject o, string typeName) => o.AddComponent(ComponentType(typeName)));
            c.Method("GetComponent", (SceneObject o, string typeName) => o.GetComponent(ComponentType(typeName)));
            // Uses the local recursive search, which also returns a component on the object
            // itself.
            c.Method("GetComponentInChildren", (SceneObject o, string typeName) => GetInChildren(o, ComponentType(typeName)));
        });

        bindings.Class<Component>("Component", c =>
        {
            c.Property("SceneObject", o => o.SceneObject);
            c.Property("Transform", o => o.Transform);
            // A component has no lookup of its own here; the request goes to the object that owns
            // it.
            c.Method("GetComponent", (Component o, string typeName) => o.SceneObject.GetComponent(ComponentType(typeName)));
        });

        bindings.Class<Behaviour>("Behaviour", c =>
        {
            c.Property("Enabled", o => o.Enabled, (o, v) => o.Enabled = v);
            // Read-only, unlike Enabled: scripts can observe the combined state but only set the
            // behaviour's own flag.
            c.Property("IsActiveAndEnabled", o => o.IsActiveAndEnabled);
        });

        bindings.Class<ScriptBehaviour>("ScriptBehaviour", c =>
        {
            c.Method("StartRoutine", (ScriptBehaviour o, System.Collections.IEnumerator routine) => o.StartRoutine(routine));
            c.Method("StopAllRoutines", (ScriptBehaviour o) => o.StopAllRoutines());
        });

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
            // The setter calls SetParent without a placement argument, while the SetParent method
            // below passes one explicitly.
            c.Property("Parent", t => t.Parent, (t, v) => t.SetParent(v));
            c.Property("Root", t => t.Root);
            c.Property("ChildCount", t => t.ChildCount);
            c.Property("SiblingIndex", t => t.SiblingIndex, (t, v) => t.SiblingIndex = v);
            c.Method("GetChild", (Transform t, int index) => t.GetChild(index));
            c.Method("Find", (Transform t, string path) => t.Find(path));
            // Leaving out the last argument passes true for keepWorldPlacement; a null parent is
            // accepted by the signature.
            c.Method("SetParent", (Transform t, Transform? parent, bool keepWorldPlacement) => t.SetParent(parent, keepWorldPlacement)).Defaults(true);
            c.Method("SetAsFirstSibling", (Transform t) => t.SetAsFirstSibling());
            c.Method("SetAsLastSibling", (Transform t) => t.SetAsLastSibling());
            c.Method("IsChildOf", (Transform t, Transform other) => t.IsChildOf(other));
            c.Method("TransformPoint", (Transform t, Vector3 p) => t.TransformPoint(p));
            c.Method("InverseTransformPoint", (Transform t, Vector3 p) => t.InverseTransformPoint(p));
            c.Method("TransformDirection", (Transform t, Vector3 d) => t.TransformDirection(d));
            c.Method("InverseTransformDirection", (Transform t, Vector3 d) => t.InverseTransformDirection(d));
            c.Method("SetLocalPositionAndRotation", (Transform t, Vector3 p, Quaternion r) => t.SetLocalPositionAndRotation(p, r));
        });

        bindings.Class<LayoutRect>("LayoutRect", c =>
        {
            c.Property("AnchorMin", r => r.AnchorMin, (r, v) => r.AnchorMin = v);
            c.Property("AnchorMax", r => r.AnchorMax, (r, v) => r.AnchorMax = v);
            c.Property("Pivot", r => r.Pivot, (r, v) => r.Pivot = v);
            c.Property("AnchoredPosition", r => r.AnchoredPosition, (r, v) => r.AnchoredPosition = v);
            c.Property("SizeDelta", r => r.SizeDelta, (r, v) => r.SizeDelta = v);
            c.Property("OffsetMin", r => r.OffsetMin, (r, v) => r.OffsetMin = v);
            c.Property("OffsetMax", r => r.OffsetMax, (r, v) => r.OffsetMax = v);
            // No setter is given, so scripts alter the result through the anchors, offsets, size
            // or SetSize.
            c.Property("Rect", r => r.Rect);
            c.Method("SetSize", (LayoutRect r, Vector2 size) => r.SetSize(size));
        });
    }

    /// <summary>A registered component by its registered name, or by its short name when only one has it ("Image").</summary>
    private static Type ComponentType(string typeName)
    {
        // An exact name wins at once, so a full name works even when it is also the ending of
        // another registered name.
        if (ComponentRegistry.TryGetType(typeName, out var type))
            return type;
        Type? found = null;
        // The loop does not stop at the first match, because a later one may show that the short
        // name is ambiguous.
        foreach (var name in ComponentRegistry.Names)
        {
            // The short name must follow a dot. For "Image", "A.B.Image" matches because the sixth
            // character from the end is '.', while "A.B.RawImage" has 'w' there and is passed
            // over. The length test must come before the index, since a name no longer than
            // typeName has no character at that position. Ordinal comparison makes case count.
            if (name.EndsWith(typeName, StringComparison.Ordinal) && name.Length > typeName.Length && name[^(typeName.Length + 1)] == '.'
                && ComponentRegistry.TryGetType(name, out var candidate))
            {
                // Types are compared, not names, so one type registered under two matching names
                // is still accepted.
                if (found is not null && found != candidate)
                    throw new ArgumentException("'" + typeName + "' names more than one component type; use its full name.");
                found = candidate;
            }
        }
        // Callers never receive null; a name without a match ends in an exception that quotes it.
        return found ?? throw new ArgumentException("'" + typeName + "' is not a registered component type.");
    }

    /// <summary>
    /// Searches depth first: the object itself, then each child's whole subtree in child order. The
    /// first match therefore need not be the nearest one. Active state is not checked, so inactive
    /// objects are searched too.
    /// </summary>
    private static Component? GetInChildren(SceneObject obj, Type type)
    {
        // Checked before the children, so a component on the starting object hides those further
        // down.
        if (obj.GetComponent(type) is { } own)
            return own;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            // A match in one subtree ends the search at every level above it, and later siblings
            // are not visited.
            if (GetInChildren(obj.Transform.GetChild(i).SceneObject, type) is { } found)
                return found;
        }
        // Reached only when neither this object nor anything beneath it has the component; the
        // caller then tries the next sibling.
        return null;
    }
}
