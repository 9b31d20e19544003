using System.Collections;
using Kesta.Content.Providers;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

/// <summary>
/// The static door to content by address for scripts and host code. It keeps no state: every call goes to the
/// container's locator, and every asynchronous load runs as a named routine on the coroutine manager.
/// </summary>
public static partial class AssetLocator
{
    private static IAssetLocator Locator => LocatorContainer.Instance.AssetLocator;

    public static Template? LoadGameObject(string name) => Locator.Load<Template>(name);

    public static void LoadGameObjectAsync(string name, Action<Template>? callBack) =>
        CoroutineManager.Instance.StartCoroutine("LoadGameObjectAsync" + name, Locator.LoadAsync(name, callBack));

    public static IEnumerator CoroutineLoadGameObjectAsync(string name, Action<Template>? callBack) => Locator.LoadAsync(name, callBack);

    public static TextAsset? LoadTextAsset(string name) => Locator.Load<TextAsset>(name);

    public static void LoadTextAssetAsync(string name, Action<TextAsset>? callBack) =>
        CoroutineManager.Instance.StartCoroutine("LoadTextAssetAsunc" + name, Locator.LoadAsync(name, callBack));

    public static IEnumerator LoadTextAssetAsyncEnumerator(string name, Action<TextAsset>? callBack) => Locator.LoadAsync(name, callBack);

    /// <summary>A copy of the template at the root of the active scene.</summary>
    public static SceneObject Initialize(string name)
    {
        var template = Locator.Load<Template>(name) ?? throw new InvalidOperationException("No template at '" + name + "' to copy.");
        return template.Instantiate(null);
    }

    public static void InitializeAsync(string name, Transform? parent, Action<SceneObject?>? callBack) =>
        CoroutineManager.Instance.StartCoroutine("InitializeAsync" + name, Locator.InstantiateAsync(name, parent, callBack));

    public static void LoadScene(string sceneName) => Locator.LoadScene(sceneName);

    /// <summary>Every scene load shares the one routine name, so a second load replaces the first.</summary>
    public static void LoadSceneAsync(string sceneName, Action? callBack) =>
        CoroutineManager.Instance.StartCoroutine("LoadSceneAsync", Locator.LoadSceneAsync(sceneName, callBack));

    public static Sprite? GetSprite(string name, string spriteName)
    {
        var atlas = Locator.Load<SpriteAtlas>(name) ?? throw new InvalidOperationException("No sprite atlas at '" + name + "'.");
        return atlas.GetSprite(spriteName);
    }

    public static void GetSpriteAsync(string name, string spriteName, Action<Sprite?>? callBack) =>
        CoroutineManager.Instance.StartCoroutine("GetSpriteAsync" + name,
            Locator.LoadAsync<SpriteAtlas>(name, atlas => callBack?.Invoke(atlas.GetSprite(spriteName))));

    public static void GetSingleSpriteAsync(string name, Action<Sprite>? callBack) =>
        CoroutineManager.Instance.StartCoroutine("GetSingleSpriteAsync" + name, Locator.LoadAsync(name, callBack));

    /// <summary>
    /// Generic over the clip type because the audio layer brings its own; until a clip kind is registered the
    /// content system delivers audio as raw bytes.
    /// </summary>
    public static void GetAudioAsync<TClip>(string name, Action<TClip>? callBack) where TClip : class =>
        CoroutineManager.Instance.StartCoroutine("GetAudioAsync" + name, Locator.LoadAsync(name, callBack));

    public static void GetMaterialAsync(string name, Action<Material>? callBack) =>
        CoroutineManager.Instance.StartCoroutine("GetMaterialAsync" + name, Locator.LoadAsync(name, callBack));
}
