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

    /// <summary>Requests that reached the server for a path (faults included) since it started.</summary>
    public int RequestCount(string path) => requestCounts.TryGetValue(path, out int n) ? n : 0;

    /// <summary>The address the catalog answer points the app's remote content at.</summary>
    public string ContentAddress => $"{Address.ToString().TrimEnd('/')}{ContentPath}/{options.ContentEnvironment}/{options.ContentVersion}";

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
            // The static file middleware answers range requests, which resumed downloads rely on.
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(content)),
                RequestPath = $"{ContentPath}/{options.ContentEnvironment}/{options.ContentVersion}",
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }
        MapRoutes();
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
