/*
 * Checks how a TlsPolicy normalises its SHA-256 pins, decides whether to accept a server
 * certificate and hands out HTTP clients. The first tests call the policy directly. The last one
 * makes real HTTPS requests against OneAnswerServer, a small loopback server nested in the class,
 * and also counts the certificate chains built on the way. Certificates are created in a temporary
 * folder that belongs to the test instance and is deleted by Dispose.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Kesta.DevServer;
using Kesta.Engine.Net;
using Kesta.Testing;
using Xunit;

namespace Kesta.Engine.Tests.Net;

public sealed class TlsPolicyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kesta-tls-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("ab:CD:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89", "ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789")]
    [InlineData(" abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789 ", "ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789")]
    [InlineData("abcdef", null)]
    [InlineData("zz" + "cdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789", null)]
    [InlineData("", null)]
    public void Fingerprints_are_normalised_or_refused(string given, string? expected)
    {
        // A null expectation means the constructor itself must throw, so a malformed pin can't
        // wait until a connection to show up. Too few digits, a non-hex character and an empty
        // string are refused, while colons, outer spaces and lower case are normalised to 64
        // upper-case digits.
        if (expected is null)
            Assert.Throws<ArgumentException>(() => new TlsPolicy([given]));
        else
            Assert.Equal([expected], new TlsPolicy([given]).PinnedSha256);
    }

    [Fact]
    public void A_pin_adds_one_certificate_to_what_the_system_accepts_and_nothing_else()
    {
        // The two certificates go into separate folders because the test needs them to differ:
        // only the first one's fingerprint is pinned.
        using var pinned = DevelopmentCertificate.Create(Path.Combine(folder, "a")).Certificate;
        using var other = DevelopmentCertificate.Create(Path.Combine(folder, "b")).Certificate;
        var policy = new TlsPolicy([TlsPolicy.Fingerprint(pinned)]);

        // A pin outweighs a chain error for the matching certificate. The unpinned one passes only
        // when the system reports no error, so pinning doesn't replace the system's own verdict.
        Assert.True(policy.Accepts(pinned, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.True(policy.Accepts(other, SslPolicyErrors.None));
        Assert.False(policy.Accepts(other, SslPolicyErrors.RemoteCertificateChainErrors));
        // With no certificate there is nothing to compare with the pins, and the answer must be a
        // refusal, not an exception.
        Assert.False(policy.Accepts(null, SslPolicyErrors.RemoteCertificateNotAvailable));
        Assert.False(TlsPolicy.SystemOnly.Accepts(pinned, SslPolicyErrors.RemoteCertificateChainErrors));
    }

    [Fact]
    public void Policies_that_pin_the_same_set_share_one_client()
    {
        var a = new string('a', 64);
        var b = new string('B', 64);

        // The second policy lists the pins in the other order and in the other letter case, so the
        // shared client has to be looked up by the normalised set, not by the list as written.
        Assert.Same(new TlsPolicy([a, b]).SharedClient, new TlsPolicy([b.ToLowerInvariant(), a.ToUpperInvariant()]).SharedClient);
        Assert.NotSame(new TlsPolicy([a]).SharedClient, new TlsPolicy([a, b]).SharedClient);
        // An empty pin list is the same policy as SystemOnly and must lead to the same client.
        Assert.Same(TlsPolicy.SystemOnly.SharedClient, new TlsPolicy([]).SharedClient);
    }

    /// <summary>
    /// Says how the client's pins relate to the certificate that is served. The test below turns a
    /// value into a policy and, for the first one, also remembers the served certificate.
    /// </summary>
    public enum Pin { TheServersKnownWhole, TheServersByFingerprintOnly, AnotherCertificate, Nothing }

    // The server always presents a fresh self-signed certificate; "known whole" is what a server in this process does.
    [Theory]
    [InlineData(Pin.TheServersKnownWhole, true, 0)]
    [InlineData(Pin.TheServersByFingerprintOnly, true, 1)]
    [InlineData(Pin.AnotherCertificate, false, 1)]
    [InlineData(Pin.Nothing, false, 1)]
    public async Task Only_a_known_pinned_certificate_skips_the_chain_and_no_certificate_is_accepted_that_was_not_before(Pin pin, bool accepted, int chainsBuilt)
    {
        using var served = DevelopmentCertificate.Create(Path.Combine(folder, "served")).Certificate;
        using var other = DevelopmentCertificate.Create(Path.Combine(folder, "other")).Certificate;
        // The other certificate is remembered in all four cases. In the AnotherCertificate case
        // the client therefore knows its pinned certificate whole, and still has to refuse the one
        // served.
        KnownCertificates.Remember(other);
        if (pin == Pin.TheServersKnownWhole)
            KnownCertificates.Remember(served);
        // The first two cases use the same policy. What separates them is only whether the served
        // certificate was remembered above, and that is what moves the chain count from 0 to 1.
        var policy = pin switch
        {
            Pin.TheServersKnownWhole or Pin.TheServersByFingerprintOnly => new TlsPolicy([TlsPolicy.Fingerprint(served)]),
            Pin.AnotherCertificate => new TlsPolicy([TlsPolicy.Fingerprint(other)]),
            _ => TlsPolicy.SystemOnly,
        };
        await using var server = await OneAnswerServer.StartAsync(served);
        using var client = new HttpClient(policy.CreateHandler());
        // Counting starts after the certificates and the server are ready and before the request
        // is sent, so setup work stays out of the number.
        using var chains = new ChainBuilds();

        // The task is started here and awaited in either branch below, so the connection is over
        // before the chains are counted.
        var request = client.GetStringAsync(server.Address);
        if (accepted)
            Assert.Equal("ok", await request);
        else
            Assert.IsType<System.Security.Authentication.AuthenticationException>((await Assert.ThrowsAsync<HttpRequestException>(() => request)).InnerException);

        // The server's side (its self-signed context) builds none in any case; a client that could not compare builds one.
        Assert.Equal(chainsBuilt, chains.Count);
    }

    /// <summary>HTTPS on loopback with one certificate: every connection gets one HTTP/1.1 answer, "ok".</summary>
    private sealed class OneAnswerServer : IAsyncDisposable
    {
        private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        private readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Starts as a completed task so that DisposeAsync can await it even if the accept loop was
        /// never started.
        /// </summary>
        private Task serving = Task.CompletedTask;

        public string Address { get; private set; } = "";

        /// <summary>
        /// Binds and listens before it returns, so a client may connect at once: a connection that
        /// arrives before the loop first accepts waits in the backlog.
        /// </summary>
        public static Task<OneAnswerServer> StartAsync(X509Certificate2 certificate)
        {
            var server = new OneAnswerServer();
            // Port 0 lets the system pick a free port. The real number is known only after Bind,
            // which is why Address is built from LocalEndPoint afterwards.
            server.listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            server.listener.Listen(8);
            server.Address = $"https://127.0.0.1:{((IPEndPoint)server.listener.LocalEndPoint!).Port}/";
            // The context is built once, before the loop starts, and shared by the connections.
            var context = KnownCertificates.ServerContext(certificate);
            server.serving = Task.Run(() => server.ServeAsync(context));
            return Task.FromResult(server);
        }

        private async Task ServeAsync(SslStreamCertificateContext context)
        {
            while (!stop.IsCancellationRequested)
            {
                Socket accepted;
                try
                {
                    // Cancelling the token is the normal way out of the loop: the pending accept
                    // throws and the method returns without an error.
                    accepted = await listener.AcceptAsync(stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                // The connection is answered on its own task, so a slow or failed handshake
                // doesn't hold up the next accept. DisposeAsync awaits only the loop, not these
                // tasks.
                _ = Task.Run(async () =>
                {
                    try
                    {
                        // With ownsSocket set, disposing the TLS stream also closes the accepted
                        // socket, whether the handshake succeeded or threw.
                        await using var tls = new SslStream(new NetworkStream(accepted, ownsSocket: true));
                        await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
                        {
                            ServerCertificateContext = context,
                            ApplicationProtocols = [SslApplicationProtocol.Http11],
                        });
                        var request = new byte[4096];
                        int length = 0;
                        // The request head may arrive in several reads. The whole text received so
                        // far is searched after each one, so an end marker split between two reads
                        // is still found.
                        while (!Encoding.ASCII.GetString(request, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal))
                            length += await tls.ReadAsync(request.AsMemory(length));
                        // Content-Length 2 is the length of "ok". If the body changes, the number
                        // has to change with it.
                        await tls.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
                    }
                    catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
                    {
                        // A client that refused the certificate.
                    }
                });
            }
        }

        public async ValueTask DisposeAsync()
        {
            // The order matters: the loop is cancelled and awaited while the listener still
            // exists. Disposing the listener first could make the pending accept fail with an
            // exception the loop doesn't catch.
            stop.Cancel();
            await serving;
            listener.Dispose();
            stop.Dispose();
        }
    }
}
