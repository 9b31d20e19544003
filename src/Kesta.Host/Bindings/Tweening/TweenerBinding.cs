/*
 * Gives Lua scripts a Tweener class whose start and end values, path settings and options are
 * read-only, since every property here has a getter and no setter. Changes go through the two
 * methods.
 */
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
        c.Property(nameof(Tweener.RotateMode), t => t.RotateMode);
        c.Property(nameof(Tweener.AxisConstraint), t => t.AxisConstraint);
        c.Property(nameof(Tweener.Snapping), t => t.Snapping);
        c.Property(nameof(Tweener.PathType), t => t.PathType);
        c.Property(nameof(Tweener.PathMode), t => t.PathMode);
        // Defaults fill the trailing argument: SetOptions(axis) passes snap as false, while
        // SetSnapping() passes true.
        c.Method(nameof(Tweener.SetOptions), (Tweener t, AxisConstraint axis, bool snap) => t.SetOptions(axis, snap)).Defaults(false);
        c.Method(nameof(Tweener.SetSnapping), (Tweener t, bool snap) => t.SetSnapping(snap)).Defaults(true);
    });
}
