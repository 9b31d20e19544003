/*
 * Exposes screen measurements and the resolution call to Lua as a static class. The getters query
 * ScreenInfo when a script reads them, so nothing is cached here.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Platform;

public static class ScreenInfoBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(ScreenInfo), "ScreenInfo", c =>
        {
            c.StaticProperty("Width", () => ScreenInfo.Width);
            c.StaticProperty("Height", () => ScreenInfo.Height);
            c.StaticProperty("SafeArea", () => ScreenInfo.SafeArea);
            c.StaticProperty("Dpi", () => ScreenInfo.Dpi);
            // Width and Height have no setters, so a script changes the resolution here, passing
            // both numbers together.
            c.Static("SetResolution", (int width, int height) => ScreenInfo.SetResolution(width, height));
        });
    }
}
