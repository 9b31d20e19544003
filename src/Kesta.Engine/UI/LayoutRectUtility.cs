using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Conversions between screen points and layout rectangles. Pass the canvas's camera for a screen-space-camera
/// canvas and null for an overlay canvas, whose world x and y are screen pixels.
/// </summary>
public static class LayoutRectUtility
{
    /// <summary>Where the screen point's ray meets the rectangle's plane; false when it runs parallel or points away.</summary>
    public static bool ScreenPointToWorldPointInRectangle(LayoutRect rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var normal = rect.Forward;
        var origin = rect.Position;
        if (camera is null)
        {
            // Without a camera the screen point is a line along Z through (x, y): solve the plane for z exactly.
            if (MathF.Abs(normal.Z) < 1e-8f)
            {
                world = Vector3.Zero;
                return false;
            }
            float z = origin.Z - (normal.X * (screenPoint.X - origin.X) + normal.Y * (screenPoint.Y - origin.Y)) / normal.Z;
            world = new Vector3(screenPoint, z);
            return true;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-8f)
        {
            world = Vector3.Zero;
            return false;
        }
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        world = ray.GetPoint(t);
        return t >= 0f;
    }

    /// <summary>The screen point in the rectangle's local space (measured from its pivot); false when the ray misses its plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(LayoutRect rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        bool ok = ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world);
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return ok;
    }

    /// <summary>Whether the screen point falls inside the rectangle, edges included.</summary>
    public static bool RectangleContainsScreenPoint(LayoutRect rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        var r = rect.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>A world point in screen pixels: through the camera, or its x and y as they are without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
