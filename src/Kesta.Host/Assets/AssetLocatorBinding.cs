/*
 * Exposes the static asset loader to Lua scripts through one registration call that fills a class
 * with lambdas. Each lambda forwards its arguments unchanged, so routine naming and failure
 * behaviour stay in AssetLocator. Blocking loads return their result directly, callback loads
 * start a named routine on the coroutine manager, and two calls hand the routine back for the
 * script to run.
 */
using Kesta.Content.Providers;
using Kesta.Engine.Audio;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Assets;

/// <summary>Scripts load content as <c>CS.AssetLocator</c>; only host code uses GetSingleSpriteAsync. Callbacks may be left out.</summary>
public static class AssetLocatorBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(AssetLocator), "AssetLocator", c =>
        {
            c.Static(nameof(AssetLocator.LoadGameObject), (string name) => AssetLocator.LoadGameObject(name));
            c.Static(nameof(AssetLocator.LoadGameObjectAsync), (string name, Action<Template>? callBack) => AssetLocator.LoadGameObjectAsync(name, callBack)).Defaults((Action<Template>?)null);
            // Returns the routine unstarted, so nothing is requested until the script runs it;
            // LoadGameObjectAsync starts the same load at once.
            c.Static(nameof(AssetLocator.CoroutineLoadGameObjectAsync), (string name, Action<Template>? callBack) => AssetLocator.CoroutineLoadGameObjectAsync(name, callBack)).Defaults((Action<Template>?)null);
            c.Static(nameof(AssetLocator.LoadTextAsset), (string name) => AssetLocator.LoadTextAsset(name));
            c.Static(nameof(AssetLocator.LoadTextAssetAsync), (string name, Action<TextAsset>? callBack) => AssetLocator.LoadTextAssetAsync(name, callBack)).Defaults((Action<TextAsset>?)null);
            c.Static(nameof(AssetLocator.LoadTextAssetAsyncEnumerator), (string name, Action<TextAsset>? callBack) => AssetLocator.LoadTextAssetAsyncEnumerator(name, callBack)).Defaults((Action<TextAsset>?)null);
            // Throws when no template loads at the address, where LoadGameObject would return
            // null.
            c.Static(nameof(AssetLocator.Initialize), (string name) => AssetLocator.Initialize(name));
            // Only callBack has a default, parent has none; the callback gets null when the copy
            // fails.
            c.Static(nameof(AssetLocator.InitializeAsync), (string name, Transform? parent, Action<SceneObject?>? callBack) => AssetLocator.InitializeAsync(name, parent, callBack)).Defaults((Action<SceneObject?>?)null);
            c.Static(nameof(AssetLocator.LoadScene), (string sceneName) => AssetLocator.LoadScene(sceneName));
            c.Static(nameof(AssetLocator.LoadSceneAsync), (string sceneName, Action? callBack) => AssetLocator.LoadSceneAsync(sceneName, callBack)).Defaults((Action?)null);
            c.Static(nameof(AssetLocator.GetSprite), (string name, string spriteName) => AssetLocator.GetSprite(name, spriteName));
            c.Static(nameof(AssetLocator.GetSpriteAsync), (string name, string spriteName, Action<Sprite?>? callBack) => AssetLocator.GetSpriteAsync(name, spriteName, callBack)).Defaults((Action<Sprite?>?)null);
            // The callback waits until the clip has decoded, and a clip that fails to decode never
            // reaches it.
            c.Static(nameof(AssetLocator.GetAudioAsync), (string name, Action<AudioClip>? callBack) => AssetLocator.GetAudioAsync(name, callBack)).Defaults((Action<AudioClip>?)null);
            c.Static(nameof(AssetLocator.GetMaterialAsync), (string name, Action<Material>? callBack) => AssetLocator.GetMaterialAsync(name, callBack)).Defaults((Action<Material>?)null);
            // Takes no callback: an empty url or a destroyed image ends the call before any
            // request is sent.
            c.Static(nameof(AssetLocator.DownloadSprite), (string? url, Image? image) => AssetLocator.DownloadSprite(url, image));
        });
    }
}
