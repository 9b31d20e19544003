/*
 * Registers sprites with Lua; scripts make them through Create and can then read, but not change,
 * their texture, rectangle and pivot.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class SpriteBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Sprite>("Sprite", c =>
        {
            // The default fills pixelsPerUnit, giving 100 when a script omits it.
            c.Static("Create", (Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit) => Sprite.Create(texture, rect, pivot, pixelsPerUnit)).Defaults(100f);
            c.Property("Texture", s => s.Texture);
            c.Property("Rect", s => s.Rect);
            c.Property("Pivot", s => s.Pivot);
        });
    }
}
