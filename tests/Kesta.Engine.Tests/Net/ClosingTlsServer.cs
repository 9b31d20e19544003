/*
 * Gives client tests a peer that completes the TLS handshake, takes a request and never answers
 * it. The constructor starts listening and runs AcceptAsync in the background, which hands each
 * socket to its own ServeAsync. Dispose cancels the token they share and stops the listener, which
 * ends the accept loop and any pending read.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Kesta.Engine.Tests.Net;

/// <summary>
/// An HTTPS server on loopback (HTTP/1.1) that reads each request's head and closes the connection without a
/// word, as an overloaded server or a proxy in front of one does. It counts the requests it read.
/// </summary>
internal sealed class ClosingTlsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free one; Address reads the chosen port back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Belongs to the caller: Dispose leaves it alone.
    /// </summary>
    private readonly X509Certificate2 certificate;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Raised by serving tasks in parallel and read from the test's thread, hence the Interlocked
    /// and Volatile access.
    /// </summary>
    private int requests;

    public ClosingTlsServer(X509Certificate2 certificate)
    {
        this.certificate = certificate;
        // Listening starts before the constructor returns, so Address is valid and clients can
        // connect at once.
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Address => $"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public int Requests => Volatile.Read(ref requests);

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        using (socket)
        {
            try
            {
                await using var tls = new SslStream(new NetworkStream(socket, ownsSocket: false));
                // Offering only HTTP/1.1 keeps the request head plain text that ends in a blank
                // line, which the loop below looks for.
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
                {
                    ServerCertificate = certificate,
                    ApplicationProtocols = [SslApplicationProtocol.Http11],
                }, stop.Token);
                var head = new StringBuilder();
                var buffer = new byte[4096];
                // Searches all the text so far, because the blank line may be split across two
                // reads.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int read = await tls.ReadAsync(buffer, stop.Token);
                    // The client left before its head was complete, so the request is not counted.
                    if (read == 0)
                        return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // Counted before the shutdown, so a client that has seen the close also finds its
                // request in the count.
                Interlocked.Increment(ref requests);
                await tls.ShutdownAsync();
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException)
            {
            }
        }
    }
}
