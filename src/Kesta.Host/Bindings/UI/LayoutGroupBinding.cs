/*
 * Binds the members shared by layout groups, as the LayoutGroup class. Padding can be set one side
 * at a time or all at once, and a script can either mark the layout dirty or ask for it to be done
 * immediately.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>What every layout group has: padding, alignment, fitting to content, and laying out on request.</summary>
public static class LayoutGroupBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<LayoutGroup>("LayoutGroup", c =>
        {
            c.Property("PaddingLeft", g => g.PaddingLeft, (g, v) => g.PaddingLeft = v);
            c.Property("PaddingRight", g => g.PaddingRight, (g, v) => g.PaddingRight = v);
            c.Property("PaddingTop", g => g.PaddingTop, (g, v) => g.PaddingTop = v);
            c.Property("PaddingBottom", g => g.PaddingBottom, (g, v) => g.PaddingBottom = v);
            c.Property("ChildAlignment", g => g.ChildAlignment, (g, v) => g.ChildAlignment = v);
            c.Property("FitWidthToContent", g => g.FitWidthToContent, (g, v) => g.FitWidthToContent = v);
            c.Property("FitHeightToContent", g => g.FitHeightToContent, (g, v) => g.FitHeightToContent = v);
            // The order is left, right, top, bottom, and all four are required as no defaults are
            // given: SetPadding(4, 8, 2, 6) passes 8 for the right and 2 for the top.
            c.Method("SetPadding", (LayoutGroup g, float left, float right, float top, float bottom) => g.SetPadding(left, right, top, bottom));
            c.Method("SetLayoutDirty", (LayoutGroup g) => g.SetLayoutDirty());
            c.Method("LayOutNow", (LayoutGroup g) => g.LayOutNow());
        });
}
