using Kesta.Content;
using Kesta.Engine.Scene;

namespace Kesta.Host.Assets;

/// <summary>
/// The remote asset system's static entry points for scripts, over the content runtime the boot attached: loads by
/// address or label that hand back a handle (status, progress, result, a completion callback), instantiation of
/// templates, and release. What a handle loaded stays loaded until the handle is released.
/// </summary>
public static class RemoteAssets
{
    internal static ContentRuntime Content =>
        (LocatorContainer.Instance.AssetLocator as AndroidAssetLocator)?.Content
        ?? throw new InvalidOperationException("No content runtime is attached to the asset locator.");

    /// <summary>The first asset that the address or label names, of whatever kind.</summary>
    public static ContentHandle<object> LoadAssetAsync(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return Content.LoadAsset<object>(key);
    }

    /// <summary>Every asset the address or label names; <paramref name="perAsset"/> hears of each as it loads.</summary>
    public static ContentHandle<IReadOnlyList<object>> LoadAssetsAsync(string key, Action<object>? perAsset)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return Content.LoadAssets([key], perAsset);
    }

    /// <summary>A copy of the template at <paramref name="key"/>, under <paramref name="parent"/> or at the scene's root.</summary>
    public static ContentHandle<object> InstantiateAsync(string key, Transform? parent)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return Content.InstantiateAsync(key, parent);
    }

    /// <summary>The bytes still to download for what the address or label names (0 when all is cached or packaged).</summary>
    public static ContentHandle<long> GetDownloadSizeAsync(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return Content.GetDownloadSize([key]);
    }

    /// <summary>Downloads (and verifies) the bundles that the address or label needs.</summary>
    public static DownloadHandle DownloadDependenciesAsync(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return Content.DownloadDependencies([key]);
    }

    /// <summary>Gives back what the handle loaded.</summary>
    public static void Release(ContentHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        handle.Release();
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync"/> and gives back its template; false for anything else.</summary>
    public static bool ReleaseInstance(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Content.ReleaseInstance(instance);
    }
}
