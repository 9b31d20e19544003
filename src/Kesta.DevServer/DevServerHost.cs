using System.Net;
using System.Security.Cryptography.X509Certificates;
using Kesta.Engine.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kesta.DevServer;

/// <summary>
/// The development backend and content host on loopback HTTPS, in process. The app trusts it by the pinned
/// SHA-256 fingerprint of its certificate, and signs for it with the public half of its signing key.
/// </summary>
public sealed partial class DevServerHost : IAsyncDisposable
{
    public const string ServicePath = "/brom-qetra";
    public const string ContentPath = "/pelvo";

    private readonly WebApplication app;
    private readonly UserStore store;
    private readonly X509Certificate2 certificate;
    private readonly System.Security.Cryptography.RSA signingKey;
    private readonly DevServerOptions options;
    private readonly CancellationTokenSource stopping = new();
    private int stopped;

    private DevServerHost(WebApplication app, UserStore store, X509Certificate2 certificate, System.Security.Cryptography.RSA signingKey, DevServerOptions options)
    {
        this.app = app;
        this.store = store;
        this.certificate = certificate;
        this.signingKey = signingKey;
        this.options = options;
        CertificateFingerprint = TlsPolicy.Fingerprint(certificate);
        PublicKey = Convert.ToBase64String(signingKey.ExportSubjectPublicKeyInfo());
    }

    /// <summary>"https://127.0.0.1:PORT", without a trailing slash.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>SHA-256 of the certificate's DER form, upper-case hex.</summary>
    public string CertificateFingerprint { get; }

    /// <summary>Base64 DER SubjectPublicKeyInfo of the signing key: the app's backend public key setting.</summary>
    public string PublicKey { get; }

    /// <summary>The faults in force; tests change them while the server runs.</summary>
    public IDictionary<string, FaultRule> Faults => faults;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, FaultRule> faults = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> requestCounts = new(StringComparer.Ordinal);

    private readonly System.Collections.Concurrent.ConcurrentQueue<(string Path, DateTime At)> requestLog = new();

    /// <summary>Every request that reached the server, in order of arrival, with its time (UTC).</summary>
    public IReadOnlyList<(string Path, DateTime At)> RequestLog => [.. requestLog];

    /// <summary>Requests that reached the server for a path (faults included) since it started.</summary>
    public int RequestCount(string path) => requestCounts.TryGetValue(path, out int n) ? n : 0;

    /// <summary>
    /// The catalog answer's "url": the app adds "/ENV/VERSION/" to it, with its own environment and the answer's version.
    /// </summary>
    public string ContentAddress => Address.ToString().TrimEnd('/') + ContentPath;

    public static async Task<DevServerHost> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        Directory.CreateDirectory(options.DataDirectory);
        var certificate = DevelopmentCertificate.LoadOrCreate(options.DataDirectory).Certificate;
        var signingKey = DevSigningKey.LoadOrCreate(options.DataDirectory);
        var store = new UserStore(Path.Combine(options.DataDirectory, "users.db"));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = options.DataDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port, listen => listen.UseHttps(certificate));
            k.Limits.MaxRequestBodySize = 1 << 20;
        });

        var app = builder.Build();
        var host = new DevServerHost(app, store, certificate, signingKey, options);
        foreach (var (path, rule) in options.Faults)
            host.faults[path] = rule;
        host.Configure();
        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var bound = new Uri(addresses.First());
        host.Address = new Uri($"https://127.0.0.1:{bound.Port}");
        return host;
    }

    private void Configure()
    {
        app.Use(InjectFaults);
        if (options.ContentDirectory is { } content)
        {
            Directory.CreateDirectory(content);
            app.Use(MapContentPath);
            // The static file middleware answers range requests, which resumed downloads rely on.
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(content)),
                RequestPath = ServedContentPath,
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }
        MapRoutes();
    }

    private const string ServedContentPath = "/__content";

    // "/pelvo/ENV/VERSION/rest" names the one content folder for the configured version; the environment is the
    // app's own, so any is accepted unless one is configured. Everything else under the folder's own path is refused.
    private Task MapContentPath(Microsoft.AspNetCore.Http.HttpContext context, Func<Task> next)
    {
        string path = context.Request.Path.Value ?? "";
        if (path.StartsWith(ServedContentPath + "/", StringComparison.Ordinal) || path == ServedContentPath)
        {
            context.Response.StatusCode = Microsoft.AspNetCore.Http.StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        if (path.StartsWith(ContentPath + "/", StringComparison.Ordinal))
        {
            string[] parts = path[(ContentPath.Length + 1)..].Split('/', 3);
            if (parts.Length == 3 && parts[0].Length > 0 && parts[1] == options.ContentVersion
                && (options.ContentEnvironment is null || parts[0] == options.ContentEnvironment))
                context.Request.Path = ServedContentPath + "/" + parts[2];
        }
        return next();
    }

    /// <summary>Stops serving; in-flight requests that hang are cut off.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        await stopping.CancelAsync().ConfigureAwait(false);
        try
        {
            await app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            signingKey.Dispose();
            certificate.Dispose();
            stopping.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
