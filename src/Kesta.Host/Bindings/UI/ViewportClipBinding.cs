using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>The clip itself has no members for scripts; binding it lets them add and find it by name.</summary>
public static class ViewportClipBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<ViewportClip>("ViewportClip", _ => { });
}
