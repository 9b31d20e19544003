using System.Numerics;
using Kesta.Engine.Scene;

/// <summary>The four world-space corners of a layout rectangle as a new array.</summary>
public static class RectTransformExtension
{
    /// <summary>Bottom-left, top-left, top-right, bottom-right; a fresh array each call, which the caller may keep or change.</summary>
    public static Vector3[] GetWorldCorners(this LayoutRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }
}
