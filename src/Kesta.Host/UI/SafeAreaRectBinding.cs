using Kesta.Engine;
using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary>The shared safe-area anchors, which scripts may read, replace or clear (all zeros: compute again).</summary>
public static class SafeAreaRectBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<SafeAreaRect>("SafeAreaRect", c =>
            c.StaticField("cacheSafeArea", () => SafeAreaRect.cacheSafeArea, (Rect v) => SafeAreaRect.cacheSafeArea = v));
}
