/*
 * Lets scripts create, find and switch scene objects, and add or look up their components by type
 * name.
 */
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class SceneObjectBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<SceneObject>("SceneObject", c =>
        {
            // The three constructors differ in their arguments: a name, a name with the layout
            // flag, or nothing.
            c.Constructor((string name) => new SceneObject(name));
            c.Constructor((string name, bool layout) => new SceneObject(name, layout));
            c.Constructor(() => new SceneObject());
            c.Property("Transform", o => o.Transform);
            c.Property("LayoutRect", o => o.LayoutRect);
            // Both active flags are read-only; a script changes the state through SetActive.
            c.Property("ActiveSelf", o => o.ActiveSelf);
            c.Property("ActiveInHierarchy", o => o.ActiveInHierarchy);
            c.Property("Layer", o => o.Layer, (o, v) => o.Layer = v);
            c.Method("SetActive", (SceneObject o, bool value) => o.SetActive(value));
            c.Static("Find", (string name) => SceneObject.Find(name));
            // The type is named by text because ComponentRegistry resolves it to the type that the
            // engine call takes.
            c.Method("AddComponent", (SceneObject o, string typeName) => o.AddComponent(ComponentRegistry.Resolve(typeName)));
            c.Method("GetComponent", (SceneObject o, string typeName) => o.GetComponent(ComponentRegistry.Resolve(typeName)));
            // Inactive children are searched too, and a script has no argument to turn that off.
            c.Method("GetComponentInChildren", (SceneObject o, string typeName) => o.GetComponentInChildren(ComponentRegistry.Resolve(typeName), includeInactive: true));
        });
    }
}
