/*
 * Binds LayoutElement, through which a script gives one object its own minimum, preferred and
 * flexible sizes or takes it out of layout.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class LayoutElementBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<LayoutElement>("LayoutElement", c =>
        {
            c.Property("IgnoreLayout", e => e.IgnoreLayout, (e, v) => e.IgnoreLayout = v);
            // Width and height are separate properties in each pair, so a script can set one axis
            // and leave the other as it was.
            c.Property("MinWidth", e => e.MinWidth, (e, v) => e.MinWidth = v);
            c.Property("MinHeight", e => e.MinHeight, (e, v) => e.MinHeight = v);
            c.Property("PreferredWidth", e => e.PreferredWidth, (e, v) => e.PreferredWidth = v);
            c.Property("PreferredHeight", e => e.PreferredHeight, (e, v) => e.PreferredHeight = v);
            c.Property("FlexibleWidth", e => e.FlexibleWidth, (e, v) => e.FlexibleWidth = v);
            c.Property("FlexibleHeight", e => e.FlexibleHeight, (e, v) => e.FlexibleHeight = v);
        });
}
