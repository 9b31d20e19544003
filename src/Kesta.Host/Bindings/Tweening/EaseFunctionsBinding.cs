using Kesta.Engine.Tweening;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>The ease curves for scripts that ease something themselves: <c>CS.EaseFunctions.Evaluate(CS.Ease.OutBack, t)</c>.</summary>
public static class EaseFunctionsBinding
{
    public static void Register(LuaBindings bindings) => bindings.StaticClass(typeof(EaseFunctions), "EaseFunctions", c =>
        c.Static(nameof(EaseFunctions.Evaluate), (Ease ease, float t) => EaseFunctions.Evaluate(ease, t)));
}
