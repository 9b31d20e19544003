using Kesta.Host.Assets;
using Kesta.Host.Net;
using Kesta.Content;
using Kesta.Content.Build;
using Kesta.Content.Catalog;
using Kesta.Content.Providers;
using Kesta.Engine.Platform;

namespace Kesta.Host.Host;

/// <summary>
/// Content for a development run: a source folder is built first, a built one is taken as it is, and every
/// bundle is then read from local files as if it had shipped with the app.
/// </summary>
public static class DevContent
{
    /// <summary>Finds or builds the content, opens it on the current runtime and waits until its catalog is in force.</summary>
    /// <exception cref="ContentException">The folder holds neither content source nor a content build, or it does not load.</exception>
    public static ContentRuntime Open(EngineRuntime runtime, string contentFolder, string workFolder, TextWriter? progress = null)
    {
        var (packaged, remote) = Locate(contentFolder, workFolder, progress);
        // Templates in the content name the engine's components, which must be registered before one is read.
        Kesta.Engine.Rendering.PresentationComponents.Register();
        var kinds = AssetKindRegistry.CreateDefault();
        kinds.Register(new TemplateAssetKind());
        kinds.Register(new TextureAssetKind());
        kinds.Register(new SpriteAtlasAssetKind());
        kinds.Register(new SpriteAssetKind());
        kinds.Register(new MaterialAssetKind());
        kinds.Register(new FontAssetKind());
        kinds.Register(new AudioAssetKind());
        kinds.Register(new SkeletonDataAssetKind());
        var content = new ContentRuntime(new ContentOptions
        {
            RuntimePath = packaged,
            CachePath = Path.Combine(workFolder, "content-cache"),
            Kinds = kinds,
            CatalogPublicKey = BackendSettings.Current.CatalogPublicKeyPem,
            // Development content is local; no address of it names the remote host.
            TokenResolver = _ => "https://localhost/",
        }, runtime.Dispatcher);
        UseLocalBundles(content, remote);
        runtime.SetService(content);
        runtime.Scenes.AssetResolver = new ContentAssetResolver(content);

        var init = content.Initialize();
        while (!init.IsDone)
        {
            runtime.Dispatcher.Drain();
            if (!init.IsDone)
                Thread.Sleep(1);
        }
        if (init.Status != HandleStatus.Succeeded)
            throw new ContentException("content in " + contentFolder + " did not load: " + init.Error);
        return content;
    }

    private static (string Packaged, string? Remote) Locate(string contentFolder, string workFolder, TextWriter? progress)
    {
        string folder = Path.GetFullPath(contentFolder);
        if (File.Exists(Path.Combine(folder, ContentSettings.FileName)))
            return (folder, null);
        string packaged = Path.Combine(folder, ContentBuilder.PackagedFolderName);
        if (File.Exists(Path.Combine(packaged, ContentSettings.FileName)))
            return (packaged, Path.Combine(folder, ContentBuilder.RemoteFolderName));
        if (!File.Exists(Path.Combine(folder, ContentManifest.FileName)))
            throw new ContentException(folder + ": neither content source (" + ContentManifest.FileName + ") nor a content build (" + ContentSettings.FileName + ")");

        string output = Path.Combine(workFolder, "content-build");
        var result = ContentBuilder.Build(folder, output, signingKeyPem: null, progress ?? TextWriter.Null);
        return (result.PackagedFolder, result.RemoteFolder);
    }

    /// <summary>Bundles that ship load from the runtime folder; the rest from the build's remote folder on disk.</summary>
    private static void UseLocalBundles(ContentRuntime content, string? remoteFolder)
    {
        var packaged = content.ReadPackagedList().ToHashSet(StringComparer.Ordinal);
        content.InternalIdTransform = location =>
        {
            if (!location.IsBundle)
                return location.InternalId;
            if (packaged.Contains(location.PrimaryKey))
                return Path.Combine(content.RuntimePath, ContentSettings.PackagedBundleFolder, location.PrimaryKey);
            return remoteFolder is null ? location.InternalId : Path.Combine(remoteFolder, location.PrimaryKey);
        };
    }
}
