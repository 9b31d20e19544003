using System.Numerics;
using Kesta.Engine.Audio;
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Tweening;

/// <summary>
/// Tweens started from their target: <c>transform.TweenMove(to, 0.3f).SetEase(Ease.OutBack)</c>. Each plays from the
/// next frame on the current runtime and ends quietly if its target is destroyed.
/// </summary>
public static class TweenShortcuts
{
    public static Tweener TweenMove(this Transform transform, Vector3 to, float duration) =>
        Make(TweenProperty.Position, transform, V4(to), duration);

    public static Tweener TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Make(TweenProperty.LocalPosition, transform, V4(to), duration);

    /// <summary>World rotation to Euler angles in degrees, each axis interpolated on its own.</summary>
    public static Tweener TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(TweenProperty.Rotation, transform, V4(eulerDegrees), duration);

    public static Tweener TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(TweenProperty.LocalRotation, transform, V4(eulerDegrees), duration);

    /// <summary>World rotation to (or, by the mode, by) Euler angles in degrees, turning as <paramref name="mode"/> says.</summary>
    public static Tweener TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode) =>
        Make(TweenProperty.Rotation, transform, V4(eulerDegrees), duration).WithRotateMode(mode);

    public static Tweener TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode) =>
        Make(TweenProperty.LocalRotation, transform, V4(eulerDegrees), duration).WithRotateMode(mode);

    /// <summary>Along world waypoints from where the transform is, at an even speed over the path's length; turned as <paramref name="mode"/> says.</summary>
    public static Tweener TweenPath(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweener.ForPath(Tween.Current, transform, waypoints, duration, type, mode, local: false);
    }

    public static Tweener TweenLocalPath(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweener.ForPath(Tween.Current, transform, waypoints, duration, type, mode, local: true);
    }

    /// <summary>To a world position in <paramref name="jumps"/> hops of height <paramref name="height"/>.</summary>
    public static Tweener TweenJump(this Transform transform, Vector3 to, float height, int jumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweener.ForJump(Tween.Current, transform, body: false, to, height, jumps, duration);
    }

    public static Tweener TweenScale(this Transform transform, Vector3 to, float duration) =>
        Make(TweenProperty.Scale, transform, V4(to), duration);

    /// <summary>
    /// Uniform scale: 2 becomes (2, 2, 2, 0), the same end value as passing a Vector3 of three
    /// twos.
    /// </summary>
    public static Tweener TweenScale(this Transform transform, float to, float duration) =>
        Make(TweenProperty.Scale, transform, new Vector4(to, to, to, 0f), duration);

    public static Tweener TweenAnchorPos(this LayoutRect rect, Vector2 to, float duration) =>
        Make(TweenProperty.AnchoredPosition, rect, new Vector4(to.X, to.Y, 0f, 0f), duration);

    public static Tweener TweenSizeDelta(this LayoutRect rect, Vector2 to, float duration) =>
        Make(TweenProperty.SizeDelta, rect, new Vector4(to.X, to.Y, 0f, 0f), duration);

    public static Tweener TweenColor(this Graphic graphic, Color to, float duration) =>
        Make(TweenProperty.GraphicColor, graphic, V4(to), duration);

    /// <summary>
    /// The end alpha travels in X here, whereas the colour tweens carry alpha in W.
    /// </summary>
    public static Tweener TweenFade(this Graphic graphic, float alpha, float duration) =>
        Make(TweenProperty.GraphicAlpha, graphic, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>The material's main colour.</summary>
    public static Tweener TweenColor(this Material material, Color to, float duration) =>
        Make(TweenProperty.MaterialColor, material, V4(to), duration);

    /// <summary>A named colour property of the material.</summary>
    public static Tweener TweenColor(this Material material, Color to, string property, float duration) =>
        Make(TweenProperty.MaterialColor, material, V4(to), duration, PropertyId(property));

    public static Tweener TweenFloat(this Material material, float to, string property, float duration) =>
        Make(TweenProperty.MaterialFloat, material, new Vector4(to, 0f, 0f, 0f), duration, PropertyId(property));

    public static Tweener TweenFieldOfView(this Camera camera, float to, float duration) =>
        Make(TweenProperty.FieldOfView, camera, new Vector4(to, 0f, 0f, 0f), duration);

    public static Tweener TweenColor(this Light light, Color to, float duration) =>
        Make(TweenProperty.LightColor, light, V4(to), duration);

    public static Tweener TweenIntensity(this Light light, float to, float duration) =>
        Make(TweenProperty.LightIntensity, light, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>The renderer's own material's main colour (the first tween makes the renderer its own copy).</summary>
    public static Tweener TweenColor(this Renderer renderer, Color to, float duration) =>
        Make(TweenProperty.RendererColor, renderer, V4(to), duration);

    public static Tweener TweenColor(this SpriteRenderer sprite, Color to, float duration) =>
        Make(TweenProperty.SpriteColor, sprite, V4(to), duration);

    public static Tweener TweenFade(this SpriteRenderer sprite, float alpha, float duration) =>
        Make(TweenProperty.SpriteAlpha, sprite, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>The source's volume (0 to 1).</summary>
    public static Tweener TweenFade(this AudioSource source, float volume, float duration) =>
        Make(TweenProperty.AudioVolume, source, new Vector4(volume, 0f, 0f, 0f), duration);

    /// <summary>Moves the body through the physics world (it pushes what it meets when kinematic).</summary>
    public static Tweener TweenMove(this Rigidbody body, Vector3 to, float duration) =>
        Make(TweenProperty.BodyPosition, body, V4(to), duration);

    /// <summary>Turns the body to Euler angles in degrees, the shortest way unless <paramref name="mode"/> says otherwise.</summary>
    public static Tweener TweenRotate(this Rigidbody body, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Make(TweenProperty.BodyRotation, body, V4(eulerDegrees), duration).WithRotateMode(mode);

    public static Tweener TweenJump(this Rigidbody body, Vector3 to, float height, int jumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Tweener.ForJump(Tween.Current, body, body: true, to, height, jumps, duration);
    }

    /// <summary>
    /// Writes <paramref name="to"/> into the text character by character; the characters not reached yet show as
    /// <paramref name="scramble"/> says (<paramref name="scrambleChars"/> for a custom set). With rich text, markup
    /// tags appear whole and take no time.
    /// </summary>
    public static Tweener TweenText(this TextGraphic text, string to, float duration, bool richText = true,
        ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tweener.ForText(Tween.Current, text, to, duration, richText, scramble, scrambleChars);
    }

    /// <summary>Kills the tweens of this component (for a transform: of its object too); returns how many.</summary>
    public static int TweenKill(this Component component, bool complete = false) => Tween.Current.Kill(Owner(component), complete);

    public static int TweenComplete(this Component component) => Tween.Current.ForTarget(Owner(component), static t => { t.Complete(); return t; });

    public static int TweenPause(this Component component) => Tween.Current.ForTarget(Owner(component), static t => t.Pause());

    public static int TweenPlay(this Component component) => Tween.Current.ForTarget(Owner(component), static t => t.Play());

    public static int TweenRestart(this Component component) => Tween.Current.ForTarget(Owner(component), static t => t.Restart());

    public static int TweenRewind(this Component component) => Tween.Current.ForTarget(Owner(component), static t => t.Rewind());

    // A transform stands for its object: its tweens and those of the object's other components.
    private static EngineObject Owner(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component is Transform ? component.SceneObject : component;
    }

    /// <summary>
    /// A propertyId of -1 means no property was named, as in the main-colour overload.
    /// </summary>
    private static Tweener Make(TweenProperty property, EngineObject target, Vector4 to, float duration, int propertyId = -1)
    {
        // An extension method can be called on null, so the check sits here, before the runtime is
        // looked up.
        ArgumentNullException.ThrowIfNull(target);
        // Tween's constructor adds the tween to the manager, so it plays without a further call.
        // It also rejects a negative, NaN or infinite duration; zero is accepted.
        return new Tweener(Tween.Current, property, target, to, duration, propertyId);
    }

    /// <summary>
    /// Resolves the name once, at creation. This runs before Make, so an empty name is reported
    /// ahead of a null material.
    /// </summary>
    private static int PropertyId(string property)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        return ShaderProperty.ToId(property);
    }

    private static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    private static Vector4 V4(Color c) => new(c.R, c.G, c.B, c.A);
}
