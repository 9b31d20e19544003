using System.Collections;
using Kesta.Engine.Scene;

/// <summary>How the host obtains content by address; the asset kind is the type argument.</summary>
public interface IAssetLocator
{
    /// <summary>Blocks until the asset is there (download included); null when the address does not resolve or fails.</summary>
    T? Load<T>(string assetPath) where T : class;

    /// <summary>A routine that delivers every asset of kind T the key names, each to <paramref name="callBack"/>, before it ends.</summary>
    IEnumerator LoadAsync<T>(string assetPath, Action<T>? callBack) where T : class;

    /// <summary>A routine that copies the template under <paramref name="parent"/>; the callback gets null on failure.</summary>
    IEnumerator InstantiateAsync(object assetPath, Transform? parent, Action<SceneObject?>? callBack);

    void LoadScene(string sceneName);

    IEnumerator LoadSceneAsync(string sceneName, Action? callBack);
}
