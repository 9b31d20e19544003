/*
 * Declares the script classes for loading content: the static RemoteAssets, the handles its calls
 * work with, Resources, and SpriteDataUtility. A script starts a load by key, waits on the handle
 * through IsDone or OnCompleted, checks Status and Error, reads Result, and gives the handle back
 * with Release. The shared handle members are declared once on ContentHandle, and the typed
 * handles add only their Result. Spawned objects are given back through ReleaseInstance instead.
 */
using Kesta.Content;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Host.Assets;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Content;

/// <summary>
/// The remote asset system for scripts: <c>local h = CS.RemoteAssets.LoadAssetAsync('Assets/UI/Panel.prefab')</c>,
/// then <c>h:OnCompleted(function(h) ... h.Result ... end)</c> or a task that waits on it; <c>CS.Resources.Load</c> for
/// what ships with the app, and the sprite data utility.
/// </summary>
public static class RemoteAssetsBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Enum<HandleStatus>("HandleStatus");
        bindings.StaticClass(typeof(RemoteAssets), "RemoteAssets", c =>
        {
            c.Static(nameof(RemoteAssets.LoadAssetAsync), (string key) => RemoteAssets.LoadAssetAsync(key));
            // The callback may be left out. The cast makes the argument one default whose value is
            // null; a bare null could be taken as the whole list of defaults.
            c.Static(nameof(RemoteAssets.LoadAssetsAsync), (string key, Action<object>? perAsset) => RemoteAssets.LoadAssetsAsync(key, perAsset)).Defaults((object?)null);
            // Called with only a key, this passes a null parent.
            c.Static(nameof(RemoteAssets.InstantiateAsync), (string key, Transform? parent) => RemoteAssets.InstantiateAsync(key, parent)).Defaults((object?)null);
            c.Static(nameof(RemoteAssets.GetDownloadSizeAsync), (string key) => RemoteAssets.GetDownloadSizeAsync(key));
            c.Static(nameof(RemoteAssets.DownloadDependenciesAsync), (string key) => RemoteAssets.DownloadDependenciesAsync(key));
            c.Static(nameof(RemoteAssets.Release), (ContentHandle handle) => RemoteAssets.Release(handle));
            c.Static(nameof(RemoteAssets.ReleaseInstance), (SceneObject instance) => RemoteAssets.ReleaseInstance(instance));
        });
        bindings.Class<ContentHandle>("ContentHandle", c =>
        {
            c.Property(nameof(ContentHandle.Description), h => h.Description);
            c.Property(nameof(ContentHandle.IsDone), h => h.IsDone);
            c.Property(nameof(ContentHandle.Status), h => h.Status);
            // Scripts know this as PercentComplete, but the value is Progress passed on without
            // scaling.
            c.Property("PercentComplete", h => h.Progress);
            c.Property(nameof(ContentHandle.Error), h => h.Error);
            c.Property(nameof(ContentHandle.IsValid), h => h.IsValid);
            // An event cannot be handed to a script as a value, so this method subscribes the
            // callback instead. No matching unsubscribe is declared here.
            c.Method("OnCompleted", (ContentHandle h, Action<ContentHandle> callback) => h.Completed += callback);
            c.Method(nameof(ContentHandle.Release), (ContentHandle h) => h.Release());
        });
        // Each closed generic handle is a separate runtime type, so each needs its own declaration
        // and script name for its Result to be reachable.
        bindings.Class<ContentHandle<object>>("AssetHandle", c => c.Property("Result", h => h.Result));
        // Scripts get a fresh array on each read, so changing it leaves the handle's list alone,
        // and a script should keep it rather than read Result in a loop. It is null while Result
        // is null.
        bindings.Class<ContentHandle<IReadOnlyList<object>>>("AssetListHandle", c => c.Property("Result", h => h.Result?.ToArray()));
        bindings.Class<ContentHandle<long>>("DownloadSizeHandle", c => c.Property("Result", h => h.Result));
        // Declares no members of its own; it gives the type a script name.
        bindings.Class<DownloadHandle>("DownloadHandle", _ => { });
        bindings.StaticClass(typeof(Resources), "Resources", c =>
            c.Static(nameof(Resources.Load), (string path) => Resources.Load(path)));
        bindings.StaticClass(typeof(SpriteDataUtility), "SpriteDataUtility", c =>
        {
            c.Static(nameof(SpriteDataUtility.GetOuterUV), (Sprite s) => SpriteDataUtility.GetOuterUV(s));
            c.Static(nameof(SpriteDataUtility.GetInnerUV), (Sprite s) => SpriteDataUtility.GetInnerUV(s));
            c.Static(nameof(SpriteDataUtility.GetPadding), (Sprite s) => SpriteDataUtility.GetPadding(s));
            c.Static(nameof(SpriteDataUtility.GetMinSize), (Sprite s) => SpriteDataUtility.GetMinSize(s));
        });
    }
}
