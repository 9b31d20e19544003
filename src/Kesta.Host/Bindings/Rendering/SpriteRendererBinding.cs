/*
 * Registers the sprite renderer with Lua. Its members are all read-write properties that forward
 * to the component, so a script changes the sprite, tint, flipping or order by plain assignment.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class SpriteRendererBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<SpriteRenderer>("SpriteRenderer", c =>
        {
            c.Property("Sprite", r => r.Sprite, (r, v) => r.Sprite = v);
            c.Property("Color", r => r.Color, (r, v) => r.Color = v);
            // The two flips are independent flags, so setting one leaves the other's value to the
            // script.
            c.Property("FlipX", r => r.FlipX, (r, v) => r.FlipX = v);
            c.Property("FlipY", r => r.FlipY, (r, v) => r.FlipY = v);
            c.Property("SortingOrder", r => r.SortingOrder, (r, v) => r.SortingOrder = v);
        });
}
