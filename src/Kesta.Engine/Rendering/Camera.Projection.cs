using Kesta.Engine.Platform;
using System.Numerics;

namespace Kesta.Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>The screen area this camera draws into, in pixels from the bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = Runtime.Screen;
            return new Rect(viewport.X * screen.Width, viewport.Y * screen.Height, viewport.Width * screen.Width, viewport.Height * screen.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>
    /// World to view space, in System.Numerics' right-handed view convention (looking down -Z).
    /// </summary>
    /// <remarks>
    /// The engine's world is left-handed (X right, Y up, Z forward, as seen through a camera), so the look-at matrix
    /// is mirrored in X: a camera's transform Right is the screen's right. The mirror reverses triangle winding,
    /// which is why backends draw both faces.
    /// </remarks>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public Matrix4x4 ProjectionMatrix => GetProjection(Aspect);

    public Matrix4x4 GetProjection(float aspect)
    {
        float near = MathF.Max(nearClipPlane, 1e-4f);
        float far = MathF.Max(farClipPlane, near + 1e-3f);
        if (orthographic)
            return Matrix4x4.CreateOrthographic(2f * orthographicSize * aspect, 2f * orthographicSize, near, far);
        return Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, near, far);
    }

    /// <summary>World point to screen pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var viewPos = Vector3.Transform(world, ViewMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * r.Width + r.X;
        float y = (clip.Y / w * 0.5f + 0.5f) * r.Height + r.Y;
        return new Vector3(x, y, -viewPos.Z);
    }

    /// <summary>Screen pixels (bottom-left origin) and a distance in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var t = Transform;
        if (orthographic)
            return ray.Origin + t.Forward * (screen.Z - nearClipPlane);
        // The distance is measured along the view axis, not along the ray.
        float along = Vector3.Dot(ray.Direction, t.Forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(along, 1e-6f));
    }

    /// <summary>The ray from the camera through a screen point; for a perspective camera it starts at the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        float ny = r.Height > 0 ? (screen.Y - r.Y) / r.Height * 2f - 1f : 0f;
        var t = Transform;
        if (orthographic)
        {
            float halfH = orthographicSize, halfW = orthographicSize * Aspect;
            var origin = t.Position + t.Right * (nx * halfW) + t.Up * (ny * halfH) + t.Forward * nearClipPlane;
            return new Ray(origin, t.Forward);
        }
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = t.Forward + t.Right * (nx * tanHalf * Aspect) + t.Up * (ny * tanHalf);
        return new Ray(t.Position, dir);
    }
}
