/*
 * Runs a local HTTPS server whose routes give web request tests both ordinary answers and awkward
 * ones: redirects, stalls, endless bodies and false lengths. InitializeAsync makes the
 * certificate, configures two listeners, maps the routes, starts the app and then reads the ports
 * it was given. The certificate and the addresses are usable only after that. A middleware in
 * front of the routes notes the connection of each request, and DisposeAsync stops the server
 * before it removes the certificate and its folder.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Kesta.DevServer;
using Kesta.Engine.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Kesta.Engine.Tests.Net;

/// <summary>
/// A Kestrel HTTPS server on 127.0.0.1 with a freshly made development certificate, shared by the web
/// request tests. One port speaks HTTP/1.1 and HTTP/2, another only HTTP/1.1.
/// </summary>
public sealed class HttpsTestServer : IAsyncLifetime
{
    /// <summary>
    /// A fresh name per instance keeps test runs from sharing certificate files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kesta-https-" + Guid.NewGuid().ToString("N"));
    private WebApplication? app;

    /// <summary>
    /// Null until InitializeAsync has run, so Pinned cannot be read earlier either.
    /// </summary>
    public DevelopmentCertificate Certificate { get; private set; } = null!;

    /// <summary>"https://127.0.0.1:PORT", HTTP/1.1 and HTTP/2.</summary>
    public string Address { get; private set; } = "";

    /// <summary>"https://127.0.0.1:PORT", HTTP/1.1 only.</summary>
    public string Http1Address { get; private set; } = "";

    /// <summary>
    /// Builds a new policy on each read, holding the SHA-256 of this server's certificate alone.
    /// </summary>
    public TlsPolicy Pinned => new([Certificate.Sha256]);

    /// <summary>Connection ids seen per port, for the connection reuse check.</summary>
    public ConcurrentDictionary<string, byte> Connections { get; } = new();

    public async ValueTask InitializeAsync()
    {
        Certificate = DevelopmentCertificate.Create(folder);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // Some routes wait until their request is aborted; the short limit keeps one still open
        // from delaying disposal for long.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(1));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Beyond 100 requests at once, a client cannot keep them all on a single HTTP/2
            // connection.
            kestrel.Limits.Http2.MaxStreamsPerConnection = 100;
            // Port 0 lets the system pick a free port. The order of the two Listen calls matters,
            // because the addresses are later taken by index.
            kestrel.Listen(IPAddress.Loopback, 0, listen =>
            {
                listen.Protocols = HttpProtocols.Http1AndHttp2;
                listen.UseHttps(Certificate.Certificate);
            });
            kestrel.Listen(IPAddress.Loopback, 0, listen =>
            {
                listen.Protocols = HttpProtocols.Http1;
                listen.UseHttps(Certificate.Certificate);
            });
        });
        app = builder.Build();
        app.Use(async (context, next) =>
        {
            // Requests over a known connection add nothing, so the number of keys is the number of
            // connections: three requests over one connection leave one entry. The port in the key
            // tells the two listeners apart.
            Connections.TryAdd(context.Connection.LocalPort + "/" + context.Connection.Id, 0);
            await next(context);
        });
        MapRoutes(app);
        await app.StartAsync();
        // The chosen ports are known only once the server has started. The first address belongs
        // to the listener with both protocols.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToArray();
        Address = addresses[0];
        Http1Address = addresses[1];
    }

    public async ValueTask DisposeAsync()
    {
        // The app is null if start-up failed before it was built. It goes first because its
        // listeners use the certificate.
        if (app is not null)
            await app.DisposeAsync();
        Certificate.Certificate.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Deterministic body of /bytes/{n}.</summary>
    public static byte[] Pattern(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();

    private static void MapRoutes(WebApplication app)
    {
        app.MapGet("/text", () => Results.Text("héllo ✓", "text/plain; charset=utf-8"));
        // In Latin-1 é is the single byte E9, which is not valid UTF-8 here, so the client has to
        // follow the charset in the header.
        app.MapGet("/latin1", () => Results.Bytes(Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1"));
        app.Map("/status/{code:int}", (int code) => Results.Text("status " + code, statusCode: code));
        // Takes two hops to reach /text, each with a relative address.
        app.MapGet("/redirect", () => Results.Redirect("/redirect-2"));
        app.MapGet("/redirect-2", () => Results.Redirect("/text"));
        // "/away?code=307&to=URL": a redirect of the given status to any address.
        app.Map("/away", (HttpContext context) =>
        {
            context.Response.StatusCode = int.Parse(context.Request.Query["code"].ToString(), System.Globalization.CultureInfo.InvariantCulture);
            context.Response.Headers.Location = context.Request.Query["to"].ToString();
        });
        // Byte i is i * 31 + 7 cut to 8 bits: 7, 38, 69, and for i = 9 it is 286 - 256 = 30. A
        // test can thus compute any part of the body itself, also for a range request.
        app.MapGet("/bytes/{n:int}", (int n) => Results.Bytes(Pattern(n), "application/octet-stream", enableRangeProcessing: true));
        app.MapGet("/hang", async (HttpContext context) =>
        {
            // Nothing is sent, not even headers; the wait ends only when the request is aborted.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        // Headers arrive, then the body stops halfway.
        app.MapGet("/stall", async (HttpContext context) =>
        {
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[10], context.RequestAborted);
            // Without the flush, the headers and the 10 bytes could stay in the server's buffer
            // and the client would see a plain hang.
            await context.Response.Body.FlushAsync(context.RequestAborted);
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        // Answers far larger than anyone asked for: zeros without end (no length, up to 10 GB), a 64-byte body declared as
        // 2,000,000,000 bytes and then held open, and an error page of 10 MB.
        app.MapGet("/endless", async (HttpContext context) =>
        {
            var zeros = new byte[64 * 1024];
            // The long literal is needed, since 10 << 30 does not fit in an int. Each write is
            // awaited and reuses the one 64 KB buffer, so the server does not hold the whole body
            // in memory.
            for (long sent = 0; sent < 10L << 30; sent += zeros.Length)
                await context.Response.Body.WriteAsync(zeros, context.RequestAborted);
        });
        app.MapGet("/lying-length", async (HttpContext context) =>
        {
            // Still below int.MaxValue (2,147,483,647), so a client cannot rely on an overflow to
            // notice it.
            context.Response.ContentLength = 2_000_000_000;
            await context.Response.Body.WriteAsync(new byte[64], context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        app.MapGet("/huge-error", async (HttpContext context) =>
        {
            // Set before the first write, which sends the headers and fixes the status.
            context.Response.StatusCode = 500;
            var page = new byte[10 << 20];
            Array.Fill(page, (byte)'x');
            await context.Response.Body.WriteAsync(page, context.RequestAborted);
        });
        // Method, then the custom (x-) headers in arrival order, names in lower case as HTTP/2 carries them, the content type, a blank line and the body.
        app.Map("/echo", async (HttpContext context) =>
        {
            var text = new StringBuilder();
            text.Append(context.Request.Method).Append('\n');
            foreach (var (name, value) in context.Request.Headers)
                if (name.StartsWith("X-", StringComparison.OrdinalIgnoreCase))
                    text.Append(name.ToLowerInvariant()).Append(": ").Append(value.ToString()).Append('\n');
            text.Append("Content-Type: ").Append(context.Request.ContentType ?? "(none)").Append('\n');
            // "(none)" appears when the request states no length, which differs from a stated 0. A
            // POST of "hi" with its length stated gives "Content-Length: 2".
            text.Append("Content-Length: ").Append(context.Request.ContentLength?.ToString() ?? "(none)").Append('\n');
            text.Append('\n');
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            text.Append(await reader.ReadToEndAsync());
            return Results.Text(text.ToString());
        });
    }
}
