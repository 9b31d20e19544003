/*
 * Builds tweens from the object they change. Each extension method packs its end value into a
 * Vector4, picks the TweenProperty that says what is written, and passes both to Make, which
 * creates the Tweener on the current runtime's manager. Material overloads that take a property
 * name first turn it into an id. A runtime must therefore be current when any of these is called.
 */
using System.Numerics;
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
