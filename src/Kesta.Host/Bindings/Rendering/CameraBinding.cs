/*
 * Registers the camera component with Lua: its projection, clipping, clearing and ordering
 * settings as read-write properties, plus a conversion from a screen point to a ray.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class CameraBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Camera>("Camera", c =>
        {
            // Static, so scripts reach it through the class, not an instance; the lambda asks the
            // engine again at each read.
            c.StaticProperty("Main", () => Camera.Main);
            c.Property("FieldOfView", o => o.FieldOfView, (o, v) => o.FieldOfView = v);
            c.Property("Orthographic", o => o.Orthographic, (o, v) => o.Orthographic = v);
            c.Property("OrthographicSize", o => o.OrthographicSize, (o, v) => o.OrthographicSize = v);
            c.Property("NearClipPlane", o => o.NearClipPlane, (o, v) => o.NearClipPlane = v);
            c.Property("FarClipPlane", o => o.FarClipPlane, (o, v) => o.FarClipPlane = v);
            c.Property("ClearColor", o => o.ClearColor, (o, v) => o.ClearColor = v);
            c.Property("Depth", o => o.Depth, (o, v) => o.Depth = v);
            c.Property("CullingMask", o => o.CullingMask, (o, v) => o.CullingMask = v);
            // The returned ray can be passed straight to Physics.Raycast to find what lies under a
            // screen point.
            c.Method("ScreenPointToRay", (Camera o, Vector2 screen) => o.ScreenPointToRay(screen));
        });
    }
}
