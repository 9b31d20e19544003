/*
 * Declares the skeleton helpers to the Lua bindings as static functions, each a lambda that
 * forwards its arguments unchanged, so component lookup and failure rules stay in AnimationUtils.
 */
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>The skeletal animation helpers for scripts, as static functions of <c>CS.AnimationUtils</c>.</summary>
public static class AnimationUtilsBinding
{
    public static void Register(LuaBindings bindings) => bindings.StaticClass(typeof(AnimationUtils), "AnimationUtils", c =>
    {
        c.Static(nameof(AnimationUtils.ChangeSkeletonSkin), (SceneObject gameObject, string name) => AnimationUtils.ChangeSkeletonSkin(gameObject, name));
        // The one default stands for the callback, so a script can leave it out; the animation
        // then plays with nothing subscribed to its completion.
        c.Static(nameof(AnimationUtils.PlaySpineAnim), (SceneObject gameObject, string name, bool loop, Action? callback) => AnimationUtils.PlaySpineAnim(gameObject, name, loop, callback)).Defaults((Action?)null);
        c.Static(nameof(AnimationUtils.AddSpineStateCallback), (SceneObject gameObject, Action<string>? callback) => AnimationUtils.AddSpineStateCallback(gameObject, callback));
        c.Static(nameof(AnimationUtils.StopSpineAnim), (SceneObject gameObject) => AnimationUtils.StopSpineAnim(gameObject));
    });
}
