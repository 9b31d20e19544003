/*
 * Adds the tween shortcuts to the script classes of the types they animate. Each block calls Class
 * without a script name, unlike the bindings that publish a type under a name, and contributes
 * only methods. Each method forwards to the matching shortcut and returns its result, so a script
 * can go on to configure the tween. The duration is the last argument throughout.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Tweening;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>
/// The tween shortcuts as methods of their targets: <c>obj.Transform:TweenMove(CS.Vector3(0, 1, 0), 0.3)</c>,
/// <c>image:TweenFade(0, 0.2)</c>, <c>material:TweenFloat(1, '_OutlineWidth', 0.5)</c>, <c>camera:TweenFieldOfView(40, 1)</c>.
/// </summary>
public static class TweenShortcutsBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Transform>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenMove), (Transform t, Vector3 to, float duration) => t.TweenMove(to, duration));
            c.Method(nameof(TweenShortcuts.TweenLocalMove), (Transform t, Vector3 to, float duration) => t.TweenLocalMove(to, duration));
            // The rotation is given as a Vector3 of Euler angles, not as a quaternion;
            // TweenLocalRotate takes the same form.
            c.Method(nameof(TweenShortcuts.TweenRotate), (Transform t, Vector3 euler, float duration) => t.TweenRotate(euler, duration));
            c.Method(nameof(TweenShortcuts.TweenLocalRotate), (Transform t, Vector3 euler, float duration) => t.TweenLocalRotate(euler, duration));
            // Both overloads take two arguments, so the type of the first one decides: a number
            // selects this one, a Vector3 the next.
            c.Method(nameof(TweenShortcuts.TweenScale), (Transform t, float to, float duration) => t.TweenScale(to, duration));
            c.Method(nameof(TweenShortcuts.TweenScale), (Transform t, Vector3 to, float duration) => t.TweenScale(to, duration));
        });
        bindings.Class<LayoutRect>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenAnchorPos), (LayoutRect r, Vector2 to, float duration) => r.TweenAnchorPos(to, duration));
            c.Method(nameof(TweenShortcuts.TweenSizeDelta), (LayoutRect r, Vector2 to, float duration) => r.TweenSizeDelta(to, duration));
        });
        bindings.Class<Graphic>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenColor), (Graphic g, Color to, float duration) => g.TweenColor(to, duration));
            // Takes a single alpha number, where TweenColor takes a whole Color.
            c.Method(nameof(TweenShortcuts.TweenFade), (Graphic g, float alpha, float duration) => g.TweenFade(alpha, duration));
        });
        bindings.Class<Material>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenColor), (Material m, Color to, float duration) => m.TweenColor(to, duration));
            // Told apart from the overload above by argument count. The property name sits between
            // the target value and the duration, as it does in TweenFloat.
            c.Method(nameof(TweenShortcuts.TweenColor), (Material m, Color to, string property, float duration) => m.TweenColor(to, property, duration));
            c.Method(nameof(TweenShortcuts.TweenFloat), (Material m, float to, string property, float duration) => m.TweenFloat(to, property, duration));
        });
        bindings.Class<Camera>(c =>
            c.Method(nameof(TweenShortcuts.TweenFieldOfView), (Camera cam, float to, float duration) => cam.TweenFieldOfView(to, duration)));
    }
}
