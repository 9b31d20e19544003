using Kesta.Host.Assets;
using Kesta.Host.Net;
using Kesta.Content;
using Kesta.Content.Build;
using Kesta.Content.Catalog;
using Kesta.Content.Providers;
using Kesta.Engine.Platform;

namespace Kesta.Host.Assets;

/// <summary>
/// Content for a development run: a source folder is built first, a built one is taken as it is, and every
/// bundle is then read from local files as if it had shipped with the app.
/// </summary>
public static class LocalContent
{
    /// <summary>Finds or builds the content, opens it on the current runtime and waits until its catalog is in force.</summary>
    /// <exception cref="ContentException">The folder holds neither content source nor a content build, or it does not load.</exception>
    public static ContentRuntime Open(EngineRuntime runtime, string contentFolder, string workFolder, TextWriter? progress = null)
    {
        var (packaged, remote) = Locate(contentFolder, workFolder, progress);
        var content = new ContentRuntime(new ContentOptions
        {
            RuntimePath = packaged,
            CachePath = Path.Combine(workFolder, "content-cache"),
            Kinds = CreateKinds(),
            CatalogPublicKey = BackendSettings.Current.CatalogPublicKeyPem,
            // Development content is local; no address of it names the remote host.
            TokenResolver = _ => "https://localhost/",
        }, runtime.Dispatcher);
        UseLocalBundles(content, remote);
        Attach(runtime, content);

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

    /// <summary>The asset kinds of the game's content: text and raw bytes, plus the engine's templates, textures, materials and fonts.</summary>
    public static AssetKindRegistry CreateKinds()
    {
        // Templates in the content name the engine's components, which must be registered before one is read.
        Kesta.Engine.Scene.BuiltInComponents.Register();
        var kinds = AssetKindRegistry.CreateDefault();
        kinds.Register(new TemplateAssetKind());
        kinds.Register(new TextureAssetKind());
        kinds.Register(new SpriteAtlasAssetKind());
        kinds.Register(new SpriteAssetKind());
        kinds.Register(new MaterialAssetKind());
        kinds.Register(new FontAssetKind());
        kinds.Register(new AudioAssetKind());
        kinds.Register(new SkeletonDataAssetKind());
        return kinds;
    }

    /// <summary>Makes <paramref name="content"/> the game's content: the locators, the scene loader and the catalog updater use it.</summary>
    public static void Attach(EngineRuntime runtime, ContentRuntime content)
    {
        LocatorContainer.Instance.Attach(content);
        AddressableCatalogLoader.Instance.Content = content;
        runtime.Scenes.AssetResolver = new ContentAssetResolver(content);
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

        string output = BuildIfChanged(folder, Path.Combine(workFolder, "content-build"), signingKeyPem: null, progress ?? TextWriter.Null);
        return (Path.Combine(output, ContentBuilder.PackagedFolderName), Path.Combine(output, ContentBuilder.RemoteFolderName));
    }

    private const string StampFileName = "source.stamp";

    /// <summary>
    /// Builds <paramref name="source"/> into <paramref name="output"/> unless no source file changed (by path, size and
    /// time) since the last good build there. A build that fails leaves the last good one in place. Returns the output.
    /// </summary>
    /// <exception cref="ContentException">The source does not build.</exception>
    public static string BuildIfChanged(string source, string output, string? signingKeyPem, TextWriter progress)
    {
        if (!File.Exists(Path.Combine(source, ContentManifest.FileName)))
            throw new ContentException(source + ": no content source (" + ContentManifest.FileName + " is missing)");
        // The key takes part: a build signed with another key is another build.
        string stamp = SourceStamp(source, signingKeyPem);
        string stampFile = Path.Combine(output, StampFileName);
        if (File.Exists(stampFile) && File.ReadAllText(stampFile) == stamp
            && File.Exists(Path.Combine(output, ContentBuilder.PackagedFolderName, ContentSettings.FileName)))
            return output;

        string fresh = output + ".new";
        if (Directory.Exists(fresh))
            Directory.Delete(fresh, recursive: true);
        // The builder numbers the catalog one above the previous build's: it must find that one in the new folder.
        string previous = Path.Combine(output, ContentBuilder.RemoteFolderName, ContentSettings.CatalogFileName);
        if (File.Exists(previous))
        {
            Directory.CreateDirectory(Path.Combine(fresh, ContentBuilder.RemoteFolderName));
            File.Copy(previous, Path.Combine(fresh, ContentBuilder.RemoteFolderName, ContentSettings.CatalogFileName));
        }
        ContentBuilder.Build(source, fresh, signingKeyPem, progress);
        File.WriteAllText(Path.Combine(fresh, StampFileName), stamp);
        if (Directory.Exists(output))
            Directory.Delete(output, recursive: true);
        Directory.Move(fresh, output);
        return output;
    }

    private static string SourceStamp(string source, string? signingKeyPem)
    {
        var text = new System.Text.StringBuilder();
        text.Append(signingKeyPem is null ? "unsigned" : Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(signingKeyPem)))).Append('\n');
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            text.Append(Path.GetRelativePath(source, file)).Append('|').Append(info.Length).Append('|')
                .Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())));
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
