/*
 * Registers textures with Lua: creation at a given size, access to single pixels, and loading from
 * image bytes.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class Texture2DBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Texture2D>("Texture2D", c =>
        {
            c.Constructor((int width, int height) => new Texture2D(width, height));
            // Width and Height have no setters, so scripts cannot resize a texture by assignment.
            c.Property("Width", t => t.Width);
            c.Property("Height", t => t.Height);
            c.Method("GetPixel", (Texture2D t, int x, int y) => t.GetPixel(x, y));
            c.Method("SetPixel", (Texture2D t, int x, int y, Color color) => t.SetPixel(x, y, color));
            // Takes the image's bytes, not a path.
            c.Method("LoadImage", (Texture2D t, byte[] data) => t.LoadImage(data));
        });
    }
}
