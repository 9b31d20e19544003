/*
 * Registers ten rendering types with Lua in a single call, each as a list of small lambdas that
 * forward to the engine object. CameraBinding, LightBinding, MaterialBinding and the other
 * single-type classes in the Rendering namespace declare these same types with the same members.
 * Anyone adding, renaming or removing a member should therefore change both places, or what
 * scripts see will depend on which registration is used. Particles, trails, gradients and sprite
 * renderers are declared only in their own classes.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>Cameras, lights, materials, renderers, line renderers, meshes, sprites and textures for scripts.</summary>
public static class RenderingBinding
{
    public static void Register(LuaBindings bindings)
    {
        // No constructor is offered, so scripts reach a camera through Main or from another
        // object.
        bindings.Class<Camera>("Camera", c =>
        {
            c.StaticProperty("Main", () => Camera.Main);
            c.Property("FieldOfView", o => o.FieldOfView, (o, v) => o.FieldOfView = v);
            c.Property("Orthographic", o => o.Orthographic, (o, v) => o.Orthographic = v);
            c.Property("OrthographicSize", o => o.OrthographicSize, (o, v) => o.OrthographicSize = v);
            c.Property("NearClipPlane", o => o.NearClipPlane, (o, v) => o.NearClipPlane = v);
            c.Property("FarClipPlane", o => o.FarClipPlane, (o, v) => o.FarClipPlane = v);
            c.Property("ClearColor", o => o.ClearColor, (o, v) => o.ClearColor = v);
            c.Property("Depth", o => o.Depth, (o, v) => o.Depth = v);
            c.Property("CullingMask", o => o.CullingMask, (o, v) => o.CullingMask = v);
            // The argument is a Vector2, so a script gives only a position on the screen and no
            // depth.
            c.Method("ScreenPointToRay", (Camera o, Vector2 screen) => o.ScreenPointToRay(screen));
        });

        bindings.Class<Light>("Light", c =>
        {
            c.Property("Color", o => o.Color, (o, v) => o.Color = v);
            c.Property("Intensity", o => o.Intensity, (o, v) => o.Intensity = v);
        });

        bindings.Class<Material>("Material", c =>
        {
            // These two overloads have the same number of arguments and are told apart by type
            // alone; a third taking one string or one Material would clash.
            c.Constructor((string shaderName) => new Material(shaderName));
            c.Constructor((Material source) => new Material(source));
            c.Property("ShaderName", m => m.ShaderName, (m, v) => m.ShaderName = v);
            c.Property("Color", m => m.Color, (m, v) => m.Color = v);
            c.Property("MainTexture", m => m.MainTexture, (m, v) => m.MainTexture = v);
            c.Property("RenderQueue", m => m.RenderQueue, (m, v) => m.RenderQueue = v);
            // Shader parameters are addressed by string, with one method pair per value type,
            // because Lua has a single number type and the C# signature must fix which kind is
            // meant.
            c.Method("SetFloat", (Material m, string name, float value) => m.SetFloat(name, value));
            c.Method("GetFloat", (Material m, string name) => m.GetFloat(name));
            c.Method("SetColor", (Material m, string name, Color value) => m.SetColor(name, value));
            c.Method("GetColor", (Material m, string name) => m.GetColor(name));
            c.Method("SetVector", (Material m, string name, Vector4 value) => m.SetVector(name, value));
            c.Method("GetVector", (Material m, string name) => m.GetVector(name));
            // Accepts null, unlike the value setters around it, whose parameters are floats,
            // colours or vectors.
            c.Method("SetTexture", (Material m, string name, Texture2D? value) => m.SetTexture(name, value));
            c.Method("HasProperty", (Material m, string name) => m.HasProperty(name));
            c.Method("EnableKeyword", (Material m, string keyword) => m.EnableKeyword(keyword));
            c.Method("DisableKeyword", (Material m, string keyword) => m.DisableKeyword(keyword));
            c.Method("IsKeywordEnabled", (Material m, string keyword) => m.IsKeywordEnabled(keyword));
        });

        bindings.Class<Renderer>("Renderer", c =>
        {
            // Two separate engine accessors, so reading or assigning one must not be replaced by
            // the other.
            c.Property("SharedMaterial", r => r.SharedMaterial, (r, v) => r.SharedMaterial = v);
            c.Property("Material", r => r.Material, (r, v) => r.Material = v);
            c.Property("Visible", r => r.Visible, (r, v) => r.Visible = v);
        });

        // The filter carries the mesh and the renderer above carries the material, so a script
        // changes a model's shape and its look on different objects.
        bindings.Class<MeshFilter>("MeshFilter", c => c.Property("Mesh", f => f.Mesh, (f, v) => f.Mesh = v));

        // The only way this declaration gives scripts a mesh; the name goes to the engine as it
        // is.
        bindings.Class<Mesh>("Mesh", c => c.Static("GetPrimitive", (string name) => Mesh.GetPrimitive(name)));

        bindings.Class<LineRenderer>("LineRenderer", c =>
        {
            c.Property("PositionCount", l => l.PositionCount, (l, v) => l.PositionCount = v);
            c.Property("StartWidth", l => l.StartWidth, (l, v) => l.StartWidth = v);
            c.Property("EndWidth", l => l.EndWidth, (l, v) => l.EndWidth = v);
            c.Property("Width", l => l.Width, (l, v) => l.Width = v);
            c.Property("StartColor", l => l.StartColor, (l, v) => l.StartColor = v);
            c.Property("EndColor", l => l.EndColor, (l, v) => l.EndColor = v);
            c.Property("UseWorldSpace", l => l.UseWorldSpace, (l, v) => l.UseWorldSpace = v);
            // Index and point are forwarded as given, so any range check is left to the engine.
            c.Method("SetPosition", (LineRenderer l, int index, Vector3 p) => l.SetPosition(index, p));
            c.Method("GetPosition", (LineRenderer l, int index) => l.GetPosition(index));
            // Takes the points as one array, which spares a script a separate call into the host
            // for each of them.
            c.Method("SetPositions", (LineRenderer l, Vector3[] points) => l.SetPositions(points));
        });

        // Size is fixed by the constructor arguments as far as scripts can tell, since both
        // dimensions are read-only.
        bindings.Class<Texture2D>("Texture2D", c =>
        {
            c.Constructor((int width, int height) => new Texture2D(width, height));
            c.Property("Width", t => t.Width);
            c.Property("Height", t => t.Height);
            c.Method("GetPixel", (Texture2D t, int x, int y) => t.GetPixel(x, y));
            c.Method("SetPixel", (Texture2D t, int x, int y, Color color) => t.SetPixel(x, y, color));
            c.Method("LoadImage", (Texture2D t, byte[] data) => t.LoadImage(data));
        });

        bindings.Class<Sprite>("Sprite", c =>
        {
            // The default fills only the last parameter: Create(texture, rect, pivot) uses 100
            // pixels per unit, and the other three must be given.
            c.Static("Create", (Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit) => Sprite.Create(texture, rect, pivot, pixelsPerUnit)).Defaults(100f);
            c.Property("Texture", s => s.Texture);
            c.Property("Rect", s => s.Rect);
            c.Property("Pivot", s => s.Pivot);
        });

        bindings.Class<SpriteAtlas>("SpriteAtlas", c => c.Method("GetSprite", (SpriteAtlas a, string name) => a.GetSprite(name)));
    }
}
