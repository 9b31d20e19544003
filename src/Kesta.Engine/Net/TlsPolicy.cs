using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Kesta.Engine.Net;

/// <summary>
/// How a server's TLS certificate is judged: always by the system's own validation, and in development also
/// by a list of pinned SHA-256 certificate fingerprints (our self-signed loopback certificate). There is
/// deliberately no way to accept any certificate: a pin names one exact certificate, so trusting it gives
/// nothing to a peer that does not hold that certificate's private key.
/// </summary>
/// <remarks>
/// Every consumer of HTTPS (engine web requests, the content downloader, the development tools) takes its
/// client from here so the whole process judges certificates the same way and shares connection pools.
/// A pinned certificate that this process also serves (<see cref="KnownCertificates"/>) is compared byte for byte
/// instead of being put through a chain build, which on Linux reads the whole system trust store; that changes how
/// long the check takes, not what it accepts.
/// </remarks>
public sealed class TlsPolicy
{
    // Cap per server so that a burst of requests (a thousand script calls at once) queues on a bounded
    // pool instead of opening a socket each; with HTTP/2 they multiplex over a few connections anyway.
    internal const int MaxConnectionsPerServer = 32;

    private static readonly ConcurrentDictionary<string, Lazy<HttpMessageHandler>> sharedHandlers = new();
    private static readonly ConcurrentDictionary<string, Lazy<HttpClient>> sharedClients = new();

    private readonly HashSet<string> pins;

    /// <summary>System validation only; what production uses.</summary>
    public static TlsPolicy SystemOnly { get; } = new([]);

    /// <param name="pinnedSha256">Fingerprints in hex, with or without colons, any case.</param>
    /// <exception cref="ArgumentException">A fingerprint that is not 32 bytes of hex.</exception>
    public TlsPolicy(IEnumerable<string> pinnedSha256)
    {
        ArgumentNullException.ThrowIfNull(pinnedSha256);
        PinnedSha256 = pinnedSha256.Select(NormalizeFingerprint).Distinct().Order(StringComparer.Ordinal).ToArray();
        pins = new HashSet<string>(PinnedSha256, StringComparer.Ordinal);
    }

    /// <summary>Normalised fingerprints: 64 upper-case hex digits, sorted.</summary>
    public IReadOnlyList<string> PinnedSha256 { get; }

    /// <summary>
    /// The one client of this policy for the whole process, shared with every policy that pins the same set.
    /// Its own time-out is infinite: callers bound each request themselves.
    /// </summary>
    public HttpClient SharedClient =>
        sharedClients.GetOrAdd(PoolKey, _ => new Lazy<HttpClient>(() => Configure(new HttpClient(SharedHandler, disposeHandler: false)))).Value;

    /// <summary>
    /// The connection pool under <see cref="SharedClient"/>, for clients that need settings of their own (a time-out)
    /// over the same connections: the backend's requests and the content downloads to one host then share them.
    /// Lives as long as the process; give it to a client with <c>disposeHandler: false</c>.
    /// </summary>
    public HttpMessageHandler SharedHandler =>
        sharedHandlers.GetOrAdd(PoolKey, _ => new Lazy<HttpMessageHandler>(() => new SameHostRedirects(CreateHandler()))).Value;

    private string PoolKey => string.Join(",", PinnedSha256);

    /// <summary>The decision the handler makes; public so servers and tools can check a certificate the same way.</summary>
    public bool Accepts(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        if (certificate is null || pins.Count == 0)
            return false;
        return pins.Contains(Fingerprint(certificate));
    }

    /// <summary>
    /// A new handler with this policy's validation; the caller owns it. It follows no redirect: wrap it in
    /// <see cref="SameHostRedirects"/>, as the shared handler does.
    /// </summary>
    public SocketsHttpHandler CreateHandler() => new()
    {
        AllowAutoRedirect = false,
        // Bodies arrive byte for byte as the server stores them: range requests that resume a download and the
        // hashes checked over them refer to those bytes, not to a decompressed form.
        AutomaticDecompression = DecompressionMethods.None,
        MaxConnectionsPerServer = MaxConnectionsPerServer,
        // A request carries exactly the headers its caller set: one shared cookie jar would leak one caller's
        // cookies into every other request of the process.
        UseCookies = false,
        // The development servers live on loopback; a proxy from the environment cannot reach them.
        Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
        // Connections are recycled so that a changed DNS answer is eventually seen by a long-running game.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        EnableMultipleHttp2Connections = true,
        // Device facts travel as headers and may hold any text (a device name in Chinese); send them as UTF-8 rather than refuse them.
        RequestHeaderEncodingSelector = (_, _) => Encoding.UTF8,
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, _, errors) => Accepts(certificate, errors),
            // Called with the stream before its handshake, which is the one moment a pinned certificate this process
            // knows whole can be named as the expected one; production pins nothing and keeps the runtime's default.
            LocalCertificateSelectionCallback = pins.Count == 0 ? null : ExpectKnownPin,
        },
    };

    // Sends no client certificate, as the handler does without this callback.
    private X509Certificate ExpectKnownPin(object sender, string targetHost, X509CertificateCollection localCertificates, X509Certificate? remoteCertificate, string[] acceptableIssuers)
    {
        // A second call, with the server's certificate known, only comes if the server asks for a client certificate.
        if (remoteCertificate is null && sender is SslStream stream && KnownCertificates.Find(PinnedSha256) is { } expected)
            KnownCertificates.ExpectCertificate(stream, expected);
        return null!;
    }

    private static HttpClient Configure(HttpClient client)
    {
        client.Timeout = Timeout.InfiniteTimeSpan;
        client.DefaultRequestVersion = HttpVersion.Version20;
        client.DefaultVersionPolicy = HttpVersionPolicy.RequestVersionOrLower;
        return client;
    }

    /// <summary>SHA-256 of the certificate's DER encoding as 64 upper-case hex digits.</summary>
    public static string Fingerprint(X509Certificate certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));
    }

    /// <exception cref="ArgumentException">Not 32 bytes of hex.</exception>
    public static string NormalizeFingerprint(string fingerprint)
    {
        ArgumentNullException.ThrowIfNull(fingerprint);
        var hex = fingerprint.Replace(":", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).Trim();
        if (hex.Length != 64 || !hex.All(char.IsAsciiHexDigit))
            throw new ArgumentException($"A pinned certificate fingerprint must be a SHA-256 digest in hex (64 digits); got \"{fingerprint}\".", nameof(fingerprint));
        return hex.ToUpperInvariant();
    }

    private sealed class LoopbackBypassProxy(IWebProxy inner) : IWebProxy
    {
        public ICredentials? Credentials
        {
            get => inner.Credentials;
            set => inner.Credentials = value;
        }

        public Uri? GetProxy(Uri destination) => inner.GetProxy(destination);

        public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
    }
}
