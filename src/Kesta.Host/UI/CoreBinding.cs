/*
 * Forwards script calls to the static helpers of Core, whose object calls accept absent and
 * destroyed objects.
 */
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary><c>CS.Core.IsNull(obj)</c>, <c>CS.Core.Destroy(obj[, delay])</c>, <c>CS.Core.GetNetworkReachability()</c>.</summary>
public static class CoreBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.StaticClass(typeof(Core), "Core", c =>
        {
            c.Static("IsNull", (EngineObject? obj) => Core.IsNull(obj));
            // The lambda's delay is not optional, so the default supplies 0 when a script passes
            // only the object.
            c.Static("Destroy", (EngineObject? obj, float delay) => Core.Destroy(obj, delay)).Defaults(0f);
            c.Static("GetNetworkReachability", () => Core.GetNetworkReachability());
        });
}
