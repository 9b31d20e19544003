/*
 * Lets scripts reach from a component to its scene object, transform and sibling components.
 */
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class ComponentBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Component>("Component", c =>
        {
            c.Property("SceneObject", o => o.SceneObject);
            c.Property("Transform", o => o.Transform);
            // ComponentRegistry turns the type name into a type before the owner is searched.
            c.Method("GetComponent", (Component o, string typeName) => o.SceneObject.GetComponent(ComponentRegistry.Resolve(typeName)));
        });
    }
}
