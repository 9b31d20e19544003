using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary>The class itself, so scripts can name it when they find or add it; it has no members of its own.</summary>
public static class ScreenCutoutFixedBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<ScreenCutoutFixed>("ScreenCutoutFixed", _ => { });
}
