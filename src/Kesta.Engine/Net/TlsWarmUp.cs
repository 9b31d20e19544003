using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kesta.Engine.Net;

/// <summary>
/// Runs one TLS handshake between two ends in this process, over a local socket pair, with a throwaway certificate.
/// The first handshake of a process pays for loading and setting up the TLS library; done while other start-up work
/// runs, the first real connection no longer does. It builds no chain (<see cref="KnownCertificates"/>): the system
/// trust store is read when a connection first needs it, and a boot that talks only to its own loopback server never does.
/// </summary>
public static class TlsWarmUp
{
    private static Task? running;

    /// <summary>Starts the warm-up on the thread pool once per process; failures are of no consequence and ignored.</summary>
    public static Task Start() => running ??= Task.Run(RunAsync);

    private static async Task RunAsync()
    {
        try
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(10));
            using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
            listener.Listen(1);
            using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var connecting = client.ConnectAsync(listener.LocalEndPoint!);
            using var accepted = await listener.AcceptAsync().ConfigureAwait(false);
            await connecting.ConfigureAwait(false);
            await using var serverStream = new SslStream(new NetworkStream(accepted, ownsSocket: false));
            await using var clientStream = new SslStream(new NetworkStream(client, ownsSocket: false));
            var alpn = new List<SslApplicationProtocol> { SslApplicationProtocol.Http2, SslApplicationProtocol.Http11 };
            var server = serverStream.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
            {
                ServerCertificateContext = KnownCertificates.ServerContext(certificate),
                ApplicationProtocols = alpn,
            });
            KnownCertificates.ExpectCertificate(clientStream, X509CertificateLoader.LoadCertificate(certificate.RawData));
            var clientSide = clientStream.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
            {
                TargetHost = "localhost",
                ApplicationProtocols = alpn,
                // Asked only where the runtime cannot compare the certificate itself; it is our own throwaway one.
                RemoteCertificateValidationCallback = (_, _, _, _) => true,
            });
            await Task.WhenAll(server, clientSide).ConfigureAwait(false);
            await clientStream.WriteAsync(new byte[] { 1 }).ConfigureAwait(false);
            var one = new byte[1];
            await serverStream.ReadExactlyAsync(one).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or CryptographicException or System.Security.Authentication.AuthenticationException or PlatformNotSupportedException)
        {
            // Only the first real connection's speed depends on this.
        }
    }
}
