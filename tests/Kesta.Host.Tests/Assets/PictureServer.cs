/*
 * Serves canned answers over HTTP on a free loopback port, so that download tests need no outside
 * network. The constructor starts a background loop that takes requests one at a time, counts them
 * and looks their path up in the table. Answers should be added before the first request, because
 * the table is shared with that loop without a lock. A held path makes the loop wait until Release
 * or Dispose sets the event.
 */
using System.Net;
using System.Net.Sockets;

namespace Kesta.Host.Tests.Assets;

/// <summary>A loopback HTTP server answering each path from a table; a path can be held until released.</summary>
public sealed class PictureServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (int Status, byte[] Body)> answers = new();
    private readonly ManualResetEventSlim release = new(false);

    public PictureServer()
    {
        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 lets the
        // system pick a free one and is closed again to make room.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// A field, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Requests;

    public string? HeldPath { get; set; }

    public PictureServer Answer(string path, int status, byte[] body)
    {
        answers["/" + path] = (status, body);
        return this;
    }

    public void Release() => release.Set();

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener makes this pending call throw, which is how the loop ends.
                context = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            Interlocked.Increment(ref Requests);
            var path = context.Request.Url!.AbsolutePath;
            // The wait blocks the whole loop, so requests behind a held one wait too, for ten
            // seconds at most. Once set, the event stays set and later requests pass straight
            // through.
            if (path == "/" + HeldPath)
                release.Wait(TimeSpan.FromSeconds(10));
            var (status, body) = answers.TryGetValue(path, out var a) ? a : (404, "missing"u8.ToArray());
            context.Response.StatusCode = status;
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        // Set first, so that a loop still holding a request is let go before the listener closes.
        release.Set();
        listener.Close();
    }
}
