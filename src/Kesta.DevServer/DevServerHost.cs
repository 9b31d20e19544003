using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Kesta.Engine.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;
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

    // Built and started in the background (see BeginAsync); null until then.
    private WebApplication? app;
    // Bound and listening before the web host starts (null where that is not possible); kept for as long as the host serves.
    private readonly PreboundSocket? listenSocket;
    private UserStore store = null!;
    private readonly X509Certificate2 certificate;
    private readonly System.Security.Cryptography.RSA signingKey;
    private readonly DevServerOptions options;
    private readonly CancellationTokenSource stopping = new();
    private int stopped;

    private DevServerHost(X509Certificate2 certificate, System.Security.Cryptography.RSA signingKey, DevServerOptions options, PreboundSocket? listenSocket)
    {
        this.listenSocket = listenSocket;
        this.certificate = certificate;
        this.signingKey = signingKey;
        this.options = options;
        CertificateFingerprint = TlsPolicy.Fingerprint(certificate);
        // Clients in this process that pin it (the embedded backend's game) then compare it instead of building a chain.
        KnownCertificates.Remember(certificate);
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

    /// <summary>Starts the server and returns once it answers.</summary>
    public static async Task<DevServerHost> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        var host = await BeginAsync(options, cancellationToken).ConfigureAwait(false);
        try
        {
            await host.Started.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await host.StopAsync().ConfigureAwait(false);
            throw;
        }
        return host;
    }

    /// <summary>
    /// Starts the server and returns as soon as its address, certificate and keys are known and its socket listens;
    /// the web host finishes starting in the background (<see cref="Started"/>). Clients may connect at once: their
    /// connections wait in the socket's queue until the host accepts them.
    /// </summary>
    public static async Task<DevServerHost> BeginAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        Directory.CreateDirectory(options.DataDirectory);
        // The certificate, the signing key and the user store are read while the web host is put together.
        string folder = options.DataDirectory;
        var certificateLoad = Task.Run(() => DevelopmentCertificate.LoadOrCreate(folder).Certificate, cancellationToken);
        // What TLS needs of the certificate is prepared here too, rather than by the web host while it starts; being
        // self-signed, it needs no chain (and so no read of the system trust store).
        var tlsContext = certificateLoad.ContinueWith(t => KnownCertificates.ServerContext(t.Result),
            cancellationToken, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        var signingKeyLoad = Task.Run(() => DevSigningKey.LoadOrCreate(folder), cancellationToken);
        var storeOpen = Task.Run(() => new UserStore(Path.Combine(folder, "users.db")), cancellationToken);

        PreboundSocket? socket = null;
        Task<WebApplication>? building = null;
        try
        {
            socket = PreboundSocket.TryCreate(options.Port);
            // Building the web host is the longest part of the start; it needs the certificate only once it starts.
            var listenOn = socket;
            building = Task.Run(() => Build(options, listenOn, tlsContext), cancellationToken);
            await Task.WhenAll(certificateLoad, signingKeyLoad).ConfigureAwait(false);
        }
        catch
        {
            socket?.Dispose();
            _ = storeOpen.ContinueWith(t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            if (building is not null)
                _ = building.ContinueWith(t => t.Result.DisposeAsync(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            throw;
        }
        var host = new DevServerHost(certificateLoad.Result, signingKeyLoad.Result, options, socket);
        foreach (var (path, rule) in options.Faults)
            host.faults[path] = rule;
        host.Started = Task.Run(() => host.RunAsync(building, storeOpen, cancellationToken), CancellationToken.None);
        if (socket is not null)
        {
            host.Address = new Uri($"https://127.0.0.1:{socket.Port}");
            return host;
        }
        // Without a socket of our own the address is only known once the host has bound one.
        try
        {
            await host.Started.ConfigureAwait(false);
        }
        catch
        {
            await host.StopAsync().ConfigureAwait(false);
            throw;
        }
        var addresses = host.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        host.Address = new Uri($"https://127.0.0.1:{new Uri(addresses.First()).Port}");
        return host;
    }

    /// <summary>Completes once the server answers; faults when it could not start (its socket is then closed).</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

    private WebApplication App => app ?? throw new InvalidOperationException("the web host has not been built");

    private async Task RunAsync(Task<WebApplication> building, Task<UserStore> storeOpen, CancellationToken cancellationToken)
    {
        try
        {
            try
            {
                await Task.WhenAll(building, storeOpen).ConfigureAwait(false);
            }
            finally
            {
                // What did open is closed by StopAsync even when the other part failed.
                if (building.IsCompletedSuccessfully)
                    app = building.Result;
                if (storeOpen.IsCompletedSuccessfully)
                    store = storeOpen.Result;
            }
            if (options.ContentReady is { } ready)
                await ready.ConfigureAwait(false);
            Configure();
            await App.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // Connections waiting in the queue get refused rather than waiting for a server that never comes.
            listenSocket?.Dispose();
            throw;
        }
    }

    private static WebApplication Build(DevServerOptions options, PreboundSocket? socket, Task<SslStreamCertificateContext> tlsContext)
    {
        // The least host that serves this: no configuration sources or logging providers, and no endpoint routing (the
        // routes are a table of exact paths).
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = options.DataDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseKestrelCore().UseKestrelHttpsConfiguration();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(k =>
        {
            void Https(ListenOptions listen)
            {
                if (!options.OfferHttp2)
                    listen.Protocols = HttpProtocols.Http1;
                List<SslApplicationProtocol> protocols = options.OfferHttp2
                    ? [SslApplicationProtocol.Http2, SslApplicationProtocol.Http11]
                    : [SslApplicationProtocol.Http11];
                listen.UseHttps(new TlsHandshakeCallbackOptions
                {
                    OnConnection = _ => ValueTask.FromResult(new SslServerAuthenticationOptions
                    {
                        ServerCertificateContext = tlsContext.GetAwaiter().GetResult(),
                        ApplicationProtocols = protocols,
                    }),
                });
            }
            if (socket is not null)
                k.ListenHandle(socket.Handle, Https);
            else
                k.Listen(IPAddress.Loopback, options.Port, Https);
            k.Limits.MaxRequestBodySize = 1 << 20;
        });
        return builder.Build();
    }

    private void Configure()
    {
        var app = App;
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
            // A host still starting is stopped once it has started; one that failed has nothing to stop.
            try
            {
                await Started.ConfigureAwait(false);
            }
            catch (Exception) when (Started.IsFaulted || Started.IsCanceled)
            {
            }
            if (Started.IsCompletedSuccessfully)
                await App.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            listenSocket?.Dispose();
            store?.Dispose();
            signingKey.Dispose();
            certificate.Dispose();
            stopping.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
