using System.Security.Cryptography;
using System.Text;
using Kesta.Content;
using Kesta.Content.Build;
using Kesta.Content.Catalog;
using Kesta.DevServer;
using Kesta.Host.Net;

namespace Kesta.App.Embedded;

/// <summary>
/// The backend a plain <c>kesta run</c> plays against, inside the app's own process: the sample content built and
/// signed with a development key of the user's data folder, the development backend and content host on a free
/// loopback port serving that build, and the app settings that point at it (held in memory only).
/// </summary>
/// <remarks>
/// The app's packaged content is the first build ever made in the data folder, kept as it was, as an installed app
/// keeps what it shipped with; every later build is only on the content host, so a changed script reaches the game
/// the way an update reaches a phone: the catalog changes and only the changed bundle downloads.
/// </remarks>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly DevServerHost server;

    private EmbeddedBackend(DevServerHost server, BackendSettings settings, string packagedContent)
    {
        this.server = server;
        Settings = settings;
        PackagedContent = packagedContent;
    }

    /// <summary>Backend addresses, content base address, public keys and the pinned certificate of the embedded host.</summary>
    public BackendSettings Settings { get; }

    /// <summary>The app's packaged content (the runtime folder of the launcher).</summary>
    public string PackagedContent { get; }

    /// <summary>The in-process server, for tests that inject faults or count requests.</summary>
    public DevServerHost Server => server;

    /// <summary>
    /// Builds <paramref name="contentSource"/> when it changed, then starts the host on a free port; returns before
    /// the host answers (see <see cref="DevServerHost.Started"/>).
    /// </summary>
    /// <exception cref="ContentException">The content does not build.</exception>
    public static async Task<EmbeddedBackend> StartAsync(string dataFolder, string contentSource, TextWriter progress, Action<DevServerOptions>? configure = null)
    {
        // The content check (and a rebuild) runs while the host is put together; the host serves the build's folder
        // only once it is in place, since a rebuild replaces that folder.
        var preparing = Task.Run(() => Prepare(dataFolder, contentSource, progress));
        var options = new DevServerOptions
        {
            DataDirectory = Path.Combine(Path.GetFullPath(dataFolder), "embedded", "server"),
            Port = 0,
            ContentDirectory = Path.Combine(BuildFolder(dataFolder), ContentBuilder.RemoteFolderName),
            ContentReady = preparing,
            // Loopback in the same process: HTTP/1.1 answers the boot's first requests sooner.
            OfferHttp2 = false,
        };
        configure?.Invoke(options);
        // Returns once the address and keys are known: the host finishes starting while the game's first requests
        // already wait in its socket's queue.
        var server = await DevServerHost.BeginAsync(options).ConfigureAwait(false);
        string packaged, publicPem;
        try
        {
            (packaged, _, publicPem) = await preparing.ConfigureAwait(false);
        }
        catch
        {
            await server.StopAsync().ConfigureAwait(false);
            throw;
        }
        string address = server.Address.ToString().TrimEnd('/');
        var settings = new BackendSettings
        {
            TestBackendAddress = address,
            ProductionBackendAddress = address,
            ContentBaseAddress = address,
            BackendPublicKey = server.PublicKey,
            CatalogPublicKey = publicPem,
            PinnedCertificates = [server.CertificateFingerprint],
        };
        return new EmbeddedBackend(server, settings, packaged);
    }

    private static string BuildFolder(string dataFolder) => Path.Combine(Path.GetFullPath(dataFolder), "embedded", "build");

    /// <summary>What a reload builds again for the embedded host to serve: the source, the host's build folder, the signing key.</summary>
    public static Kesta.Host.Boot.ContentHostBuild ContentHostBuild(string dataFolder, string contentSource) =>
        new(Path.GetFullPath(contentSource), BuildFolder(dataFolder), Path.Combine(KeyFolder(dataFolder), ContentKeysCommand.PrivateKeyFileName));

    private static string KeyFolder(string dataFolder) => Path.Combine(Path.GetFullPath(dataFolder), "embedded", "keys");

    /// <summary>Where the app's packaged content of a data folder is kept (filled by the first start).</summary>
    public static string PackagedFolder(string dataFolder) => Path.Combine(Path.GetFullPath(dataFolder), "embedded", "app-package");

    /// <summary>
    /// The app's packaged content for a run against any content host: the sample content built (when it changed) and
    /// the packaged copy of the first build kept in the data folder. Returns the packaged folder.
    /// </summary>
    public static string PrepareAppPackage(string dataFolder, string contentSource, TextWriter progress) =>
        Prepare(dataFolder, contentSource, progress).Packaged;

    private static (string Packaged, string Build, string PublicPem) Prepare(string dataFolder, string contentSource, TextWriter progress)
    {
        var (privatePem, publicPem) = LoadOrCreateKey(KeyFolder(dataFolder));
        string build = Kesta.Host.Assets.LocalContent.BuildIfChanged(Path.GetFullPath(contentSource), BuildFolder(dataFolder), privatePem, progress);
        string packaged = PackagedFolder(dataFolder);
        if (!File.Exists(Path.Combine(packaged, ContentSettings.FileName)))
        {
            // First run in this data folder: what the app "shipped with".
            if (Directory.Exists(packaged))
                Directory.Delete(packaged, recursive: true);
            CopyFolder(Path.Combine(build, ContentBuilder.PackagedFolderName), packaged);
        }
        return (packaged, build, publicPem);
    }

    public async ValueTask DisposeAsync() => await server.StopAsync().ConfigureAwait(false);

    /// <summary>
    /// The development signing key of this data folder: made on first use, never in the repository. A new one is
    /// EC P-256, made in well under a millisecond where an RSA key of the same strength takes from a quarter of a
    /// second to over one on a first run; an RSA key an older data folder already holds is kept and still signs.
    /// </summary>
    private static (string PrivatePem, string PublicPem) LoadOrCreateKey(string folder)
    {
        string privatePath = Path.Combine(folder, ContentKeysCommand.PrivateKeyFileName);
        string publicPath = Path.Combine(folder, ContentKeysCommand.PublicKeyFileName);
        if (File.Exists(privatePath) && File.Exists(publicPath))
            return (File.ReadAllText(privatePath), File.ReadAllText(publicPath));
        Directory.CreateDirectory(folder);
        var (privatePem, publicPem) = CatalogSignature.CreateEcKeyPair();
        WritePrivate(privatePath, privatePem);
        File.WriteAllText(publicPath, publicPem);
        return (privatePem, publicPem);
    }

    private static void WritePrivate(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        stream.Write(Encoding.UTF8.GetBytes(text));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
