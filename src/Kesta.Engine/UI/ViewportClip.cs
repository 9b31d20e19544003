using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Clips everything below its object to the object's layout rectangle: graphics that lie wholly outside are not
/// drawn, those across the edge are cut at it, and no pointer hits a graphic below it at a point outside the
/// rectangle. Clips nest (the visible area is their intersection).
/// </summary>
/// <remarks>
/// The clip is the rectangle's bounds on the screen, so a rotated rectangle clips to its screen-aligned bounds.
/// </remarks>
public sealed class ViewportClip : ScriptBehaviour, IRaycastFilter
{
    /// <summary>Whether the point lies inside the rectangle (edges included), as the pointer sees it.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        => SceneObject.LayoutRect is not { } rect || LayoutRectUtility.RectangleContainsScreenPoint(rect, screenPoint, eventCamera);

    /// <summary>The rectangle's bounds on the screen, in pixels from the bottom-left.</summary>
    public Rect ScreenRect(Camera? camera)
    {
        if (SceneObject.LayoutRect is not { } rect) return new Rect(-1e9f, -1e9f, 2e9f, 2e9f);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var s = LayoutRectUtility.WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The intersection of every enabled clip above <paramref name="start"/> (itself included), or null when none clips it.</summary>
    public static Rect? ClipFor(Transform start, Camera? camera)
    {
        Rect? clip = null;
        for (Transform? t = start; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ViewportClip vc || !vc.Enabled) continue;
                var r = vc.ScreenRect(camera);
                clip = clip is { } c ? Intersect(c, r) : r;
            }
        }
        return clip;
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
