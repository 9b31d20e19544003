/*
 * Adds the tween shortcuts to the script classes of their targets, so a script starts a tween by
 * calling a method on the object to be animated. Each block opens one target type and forwards to
 * the matching shortcut for it. The calls that control existing tweens sit on Component, while the
 * starting calls sit on the types that own the animated value. Durations come last unless optional
 * arguments follow them.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Audio;
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Tweening;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>
/// The tween shortcuts as methods of their targets: <c>obj.Transform:TweenMove(CS.Vector3(0, 1, 0), 0.3)</c>,
/// <c>image:TweenFade(0, 0.2)</c>, <c>material:TweenFloat(1, '_OutlineWidth', 0.5)</c>, <c>camera:TweenFieldOfView(40, 1)</c>,
/// <c>body:TweenMove(CS.Vector3(0, 2, 0), 1)</c>, <c>label:TweenText('Score!', 0.5)</c>, and on any component
/// <c>TweenKill</c>, <c>TweenComplete</c>, <c>TweenPause</c>, <c>TweenPlay</c>, <c>TweenRestart</c>, <c>TweenRewind</c>.
/// </summary>
public static class TweenShortcutsBinding
{
    public static void Register(LuaBindings bindings)
    {
        // The class is opened without a script name here; TransformBinding binds the same type
        // under the name "Transform".
        bindings.Class<Transform>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenMove), (Transform t, Vector3 to, float duration) => t.TweenMove(to, duration));
            c.Method(nameof(TweenShortcuts.TweenLocalMove), (Transform t, Vector3 to, float duration) => t.TweenLocalMove(to, duration));
            // This form leaves the rotate mode to the shortcut's own default; the form with four
            // arguments below passes it explicitly.
            c.Method(nameof(TweenShortcuts.TweenRotate), (Transform t, Vector3 euler, float duration) => t.TweenRotate(euler, duration));
            c.Method(nameof(TweenShortcuts.TweenLocalRotate), (Transform t, Vector3 euler, float duration) => t.TweenLocalRotate(euler, duration));
            // The type of the first argument picks the form: a number goes here, a Vector3 to the
            // next one.
            c.Method(nameof(TweenShortcuts.TweenScale), (Transform t, float to, float duration) => t.TweenScale(to, duration));
            c.Method(nameof(TweenShortcuts.TweenScale), (Transform t, Vector3 to, float duration) => t.TweenScale(to, duration));
            c.Method(nameof(TweenShortcuts.TweenRotate), (Transform t, Vector3 euler, float duration, RotateMode mode) => t.TweenRotate(euler, duration, mode));
            c.Method(nameof(TweenShortcuts.TweenLocalRotate), (Transform t, Vector3 euler, float duration, RotateMode mode) => t.TweenLocalRotate(euler, duration, mode));
            // The points come as an array of Vector3. With only a path and a duration, the path is
            // linear and the mode is Full3D.
            c.Method(nameof(TweenShortcuts.TweenPath), (Transform t, Vector3[] path, float duration, PathType type, PathMode mode) => t.TweenPath(path, duration, type, mode))
                .Defaults(PathType.Linear, PathMode.Full3D);
            c.Method(nameof(TweenShortcuts.TweenLocalPath), (Transform t, Vector3[] path, float duration, PathType type, PathMode mode) => t.TweenLocalPath(path, duration, type, mode))
                .Defaults(PathType.Linear, PathMode.Full3D);
            // Height and the number of jumps stand between the target and the duration, so the
            // duration is the fourth argument and not the second.
            c.Method(nameof(TweenShortcuts.TweenJump), (Transform t, Vector3 to, float height, int jumps, float duration) => t.TweenJump(to, height, jumps, duration));
        });
        // These act on the tweens of the component they are called on, not on a tween that the
        // script holds.
        bindings.Class<Component>(c =>
        {
            // Without an argument complete is false, the same default as Tween.Kill has.
            c.Method(nameof(TweenShortcuts.TweenKill), (Component o, bool complete) => o.TweenKill(complete)).Defaults(false);
            c.Method(nameof(TweenShortcuts.TweenComplete), (Component o) => o.TweenComplete());
            c.Method(nameof(TweenShortcuts.TweenPause), (Component o) => o.TweenPause());
            c.Method(nameof(TweenShortcuts.TweenPlay), (Component o) => o.TweenPlay());
            c.Method(nameof(TweenShortcuts.TweenRestart), (Component o) => o.TweenRestart());
            c.Method(nameof(TweenShortcuts.TweenRewind), (Component o) => o.TweenRewind());
        });
        bindings.Class<Light>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenColor), (Light l, Color to, float duration) => l.TweenColor(to, duration));
            c.Method(nameof(TweenShortcuts.TweenIntensity), (Light l, float to, float duration) => l.TweenIntensity(to, duration));
        });
        bindings.Class<Renderer>(c =>
            c.Method(nameof(TweenShortcuts.TweenColor), (Renderer r, Color to, float duration) => r.TweenColor(to, duration)));
        // The parameter type of the lambda fixes which TweenColor overload is called, so this
        // entry is kept apart from the one for Renderer.
        bindings.Class<SpriteRenderer>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenColor), (SpriteRenderer r, Color to, float duration) => r.TweenColor(to, duration));
            c.Method(nameof(TweenShortcuts.TweenFade), (SpriteRenderer r, float alpha, float duration) => r.TweenFade(alpha, duration));
        });
        // The number faded here is the volume, whereas on sprites and graphics TweenFade takes an
        // alpha.
        bindings.Class<AudioSource>(c =>
            c.Method(nameof(TweenShortcuts.TweenFade), (AudioSource a, float volume, float duration) => a.TweenFade(volume, duration)));
        // These bind the Rigidbody shortcuts, which are separate from those of Transform although
        // the names match.
        bindings.Class<Rigidbody>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenMove), (Rigidbody b, Vector3 to, float duration) => b.TweenMove(to, duration));
            // One entry with a default serves both forms here, so a call without a mode passes
            // RotateMode.Fast.
            c.Method(nameof(TweenShortcuts.TweenRotate), (Rigidbody b, Vector3 euler, float duration, RotateMode mode) => b.TweenRotate(euler, duration, mode)).Defaults(RotateMode.Fast);
            c.Method(nameof(TweenShortcuts.TweenJump), (Rigidbody b, Vector3 to, float height, int jumps, float duration) => b.TweenJump(to, height, jumps, duration));
        });
        // TweenText('Score!', 0.5) becomes ('Score!', 0.5, true, ScrambleMode.None, null). The
        // defaults fill from the end, so a script that wants to set chars must also give richText
        // and scramble.
        bindings.Class<TextGraphic>(c =>
            c.Method(nameof(TweenShortcuts.TweenText), (TextGraphic t, string to, float duration, bool richText, ScrambleMode scramble, string? chars) =>
                t.TweenText(to, duration, richText, scramble, chars)).Defaults(true, ScrambleMode.None, null));
        // Both take a Vector2, unlike the moves on Transform, which take a Vector3.
        bindings.Class<LayoutRect>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenAnchorPos), (LayoutRect r, Vector2 to, float duration) => r.TweenAnchorPos(to, duration));
            c.Method(nameof(TweenShortcuts.TweenSizeDelta), (LayoutRect r, Vector2 to, float duration) => r.TweenSizeDelta(to, duration));
        });
        bindings.Class<Graphic>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenColor), (Graphic g, Color to, float duration) => g.TweenColor(to, duration));
            c.Method(nameof(TweenShortcuts.TweenFade), (Graphic g, float alpha, float duration) => g.TweenFade(alpha, duration));
        });
        bindings.Class<Material>(c =>
        {
            c.Method(nameof(TweenShortcuts.TweenColor), (Material m, Color to, float duration) => m.TweenColor(to, duration));
            // The property name goes between the colour and the duration. A string as the second
            // argument selects this form, and a number selects the one above.
            c.Method(nameof(TweenShortcuts.TweenColor), (Material m, Color to, string property, float duration) => m.TweenColor(to, property, duration));
            // The property name is required, since there is no form without it: TweenFloat(1,
            // '_OutlineWidth', 0.5) sends that property to 1 in half a second.
            c.Method(nameof(TweenShortcuts.TweenFloat), (Material m, float to, string property, float duration) => m.TweenFloat(to, property, duration));
        });
        bindings.Class<Camera>(c =>
            c.Method(nameof(TweenShortcuts.TweenFieldOfView), (Camera cam, float to, float duration) => cam.TweenFieldOfView(to, duration)));
    }
}
