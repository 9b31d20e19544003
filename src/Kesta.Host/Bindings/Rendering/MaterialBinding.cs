/*
 * Registers materials with Lua. Common settings are properties, while shader values are reached by
 * name through typed get and set methods, so a script must use the pair that matches the value's
 * type. Keywords are switched on and off by name as well.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class MaterialBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Material>("Material", c =>
        {
            // Two one-argument constructors are registered, told apart by type: a string names a
            // shader, and a Material is the source for a new one.
            c.Constructor((string shaderName) => new Material(shaderName));
            c.Constructor((Material source) => new Material(source));
            c.Property("ShaderName", m => m.ShaderName, (m, v) => m.ShaderName = v);
            c.Property("Color", m => m.Color, (m, v) => m.Color = v);
            c.Property("MainTexture", m => m.MainTexture, (m, v) => m.MainTexture = v);
            c.Property("RenderQueue", m => m.RenderQueue, (m, v) => m.RenderQueue = v);
            c.Method("SetFloat", (Material m, string name, float value) => m.SetFloat(name, value));
            c.Method("GetFloat", (Material m, string name) => m.GetFloat(name));
            c.Method("SetColor", (Material m, string name, Color value) => m.SetColor(name, value));
            c.Method("GetColor", (Material m, string name) => m.GetColor(name));
            c.Method("SetVector", (Material m, string name, Vector4 value) => m.SetVector(name, value));
            c.Method("GetVector", (Material m, string name) => m.GetVector(name));
            // The value may be null, unlike the other setters' values, and no matching GetTexture
            // is registered.
            c.Method("SetTexture", (Material m, string name, Texture2D? value) => m.SetTexture(name, value));
            // Lets a script check a name before it uses the typed getters.
            c.Method("HasProperty", (Material m, string name) => m.HasProperty(name));
            c.Method("EnableKeyword", (Material m, string keyword) => m.EnableKeyword(keyword));
            c.Method("DisableKeyword", (Material m, string keyword) => m.DisableKeyword(keyword));
            c.Method("IsKeywordEnabled", (Material m, string keyword) => m.IsKeywordEnabled(keyword));
        });
    }
}
