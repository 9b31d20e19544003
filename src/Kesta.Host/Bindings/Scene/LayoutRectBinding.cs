/*
 * Exposes a layout rectangle's anchors, pivot, position and size to scripts, mostly as pairs of
 * getter and setter that pass straight through to the engine object.
 */
using System.Numerics;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

/// <summary>Layout rectangles for scripts; their world corners come from <c>RectTransformExtensionBinding</c> (ui/).</summary>
public static class LayoutRectBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<LayoutRect>("LayoutRect", c =>
        {
            // The setters assign a whole value, so to change one axis a script assigns a complete
            // new value.
            c.Property("AnchorMin", r => r.AnchorMin, (r, v) => r.AnchorMin = v);
            c.Property("AnchorMax", r => r.AnchorMax, (r, v) => r.AnchorMax = v);
            c.Property("Pivot", r => r.Pivot, (r, v) => r.Pivot = v);
            c.Property("AnchoredPosition", r => r.AnchoredPosition, (r, v) => r.AnchoredPosition = v);
            c.Property("SizeDelta", r => r.SizeDelta, (r, v) => r.SizeDelta = v);
            c.Property("OffsetMin", r => r.OffsetMin, (r, v) => r.OffsetMin = v);
            c.Property("OffsetMax", r => r.OffsetMax, (r, v) => r.OffsetMax = v);
            // Rect has no setter here; scripts change the rectangle through the other members.
            c.Property("Rect", r => r.Rect);
            c.Method("SetSize", (LayoutRect r, Vector2 size) => r.SetSize(size));
        });
    }
}
