using System.Collections;
using Kesta.Content.Providers;
using Kesta.Engine.Audio;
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
    /// Delivers each clip the key names once it has decoded. The delivery hangs on the clip, not on the routine,
    /// so a second request for the same address (which replaces this routine under its name) still lets the
    /// first one hear back; the routine itself ends once every clip has decoded.
    /// </summary>
    public static void GetAudioAsync(string name, Action<AudioClip>? callBack) =>
        CoroutineManager.Instance.StartCoroutine("GetAudioAsync" + name, AudioRoutine(name, callBack));

    public static void GetMaterialAsync(string name, Action<Material>? callBack) =>
        CoroutineManager.Instance.StartCoroutine("GetMaterialAsync" + name, Locator.LoadAsync(name, callBack));

    private static IEnumerator AudioRoutine(string name, Action<AudioClip>? callBack)
    {
        var decoding = new List<AudioClip>();
        yield return Locator.LoadAsync<AudioClip>(name, clip =>
        {
            if (clip.State == AudioClipState.Loading)
            {
                decoding.Add(clip);
                clip.Completed += c =>
                {
                    if (c.IsLoaded)
                        callBack?.Invoke(c);
                };
            }
            else if (clip.IsLoaded)
            {
                callBack?.Invoke(clip);
            }
        });
        foreach (var clip in decoding)
        {
            if (clip.State == AudioClipState.Loading)
                yield return clip;
        }
    }
}
