using Kesta.Content.Download;
using Kesta.Content.Providers;
using Kesta.Engine.Net;

namespace Kesta.Content;

/// <summary>Where a content runtime finds its files and how it reaches the content host.</summary>
public sealed class ContentOptions
{
    /// <summary>The runtime folder: the build's packaged folder (settings, catalog, "FileList.json", "Android/").</summary>
    public required string RuntimePath { get; init; }

    /// <summary>Where downloaded bundles and the updated catalog are kept between starts.</summary>
    public required string CachePath { get; init; }

    /// <summary>The app build; a cache written by another build starts again from the packaged catalog.</summary>
    public string AppBuild { get; init; } = "dev";

    /// <summary>PEM (or Base64 SubjectPublicKeyInfo) of the key remote catalogs must be signed with; none refuses every remote catalog.</summary>
    public string? CatalogPublicKey { get; init; }

    /// <summary>Resolves the {Full.Name} tokens of the remote load path; called on the main thread.</summary>
    public Func<string, string?>? TokenResolver { get; init; }

    /// <summary>How the content host's certificate is judged; the system's validation when absent.</summary>
    public TlsPolicy? Tls { get; init; }

    /// <summary>Replaces the handler made from <see cref="Tls"/>; for hosts that bring their own transport.</summary>
    public Func<HttpMessageHandler>? HttpHandlerFactory { get; init; }

    public DownloadPolicy Download { get; init; } = new();

    /// <summary>The most a blocking wait on a handle (<see cref="ContentHandle.WaitForCompletion()"/>) holds the main thread.</summary>
    public TimeSpan BlockingWaitLimit { get; init; } = TimeSpan.FromMinutes(2);

    public AssetKindRegistry Kinds { get; init; } = AssetKindRegistry.CreateDefault();
}
