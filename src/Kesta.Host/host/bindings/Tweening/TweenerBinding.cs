using Kesta.Engine.Tweening;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>A one-value tween for scripts; every setting and callback comes from <c>CS.Tween</c>.</summary>
public static class TweenerBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<Tweener>("Tweener", c =>
    {
        c.Property(nameof(Tweener.StartValue), t => t.StartValue);
        c.Property(nameof(Tweener.EndValue), t => t.EndValue);
    });
}
