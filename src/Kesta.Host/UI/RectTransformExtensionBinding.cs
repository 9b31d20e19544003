using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary><c>rect:GetWorldCorners()</c>: a new array of four world points each call, which the script may keep.</summary>
public static class RectTransformExtensionBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<LayoutRect>("LayoutRect", c => c.Method("GetWorldCorners", (LayoutRect rect) => RectTransformExtension.GetWorldCorners(rect)));
}
