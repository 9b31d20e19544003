/*
 * Registers the engine's rectangle with Lua as a type that scripts can construct, read and test
 * points against. No setters are registered, so a script that wants a different rectangle
 * constructs a new one.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

public static class RectBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Rect>("Rect", c =>
        {
            // Takes a position and a size, not two corners: (10, 20, 30, 40) has width 30 and
            // height 40.
            c.Constructor((float x, float y, float width, float height) => new Rect(x, y, width, height));
            c.Property("X", r => r.X);
            c.Property("Y", r => r.Y);
            c.Property("Width", r => r.Width);
            c.Property("Height", r => r.Height);
            c.Property("Center", r => r.Center);
            c.Property("Size", r => r.Size);
            c.Method("Contains", (Rect r, Vector2 p) => r.Contains(p));
        });
    }
}
