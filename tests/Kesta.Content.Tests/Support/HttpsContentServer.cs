using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kesta.Content.Tests.Support;

public enum Fault
{
    None,
    FlipByte,
    Truncate,
    CutMidway,
    Status500,
    Stall,   // headers and half the body, then nothing until the client gives up
    Trickle, // one byte at a time, never quite silent
    Huge,         // no length, then zeros without end (up to 10 GB) until the client gives up
    LyingLength,  // declares 2,000,000,000 bytes, sends the real ones, then holds the connection open
    OverDeclare,  // declares 1,000 bytes more than the file, sends the file, then holds the connection open
    Drip,         // one byte every DripInterval from the first on
    Throttle,     // the whole file at BytesPerSecond
}

/// <summary>
/// Range is null for a 404 and an empty string when a found file was asked for without the header.
/// BytesSent counts body bytes of this answer only, not the offset a range skipped.
/// </summary>
public sealed record ServedRequest(string File, string? Range, int Status, long BytesSent);

/// <summary>
/// A static content host on loopback over HTTPS (Kestrel) that honours range requests and can spoil the
/// answer for chosen files, to show what the client does with bad bytes and cut connections.
/// </summary>
public sealed class HttpsContentServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private HttpsContentServer(WebApplication app, string folder)
    {
        this.app = app;
        Folder = folder;
    }

    /// <summary>The folder served at <see cref="BaseUrl"/>; may be swapped between requests.</summary>
    public string Folder { get; set; }

    public string BaseUrl { get; private set; } = "";

    public ConcurrentQueue<ServedRequest> Requests { get; } = new();

    /// <summary>The fault for a file on its n-th request (1-based).</summary>
    public Func<string, int, Fault> Faults { get; set; } = (_, _) => Fault.None;

    /// <summary>Answers every request with the whole file, as a host without range support does.</summary>
    public bool IgnoreRanges { get; set; }

    /// <summary>The pause between two bytes of <see cref="Fault.Drip"/>.</summary>
    public TimeSpan DripInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The rate of <see cref="Fault.Throttle"/>.</summary>
    public long BytesPerSecond { get; set; } = 1 << 20;

    /// <summary>Body bytes written to clients so far, over every request.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);

    private long bytesSent;

    public static async Task<HttpsContentServer> StartAsync(string folder)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Requests held open on purpose (stalls, trickles, drips) must not hold the test's end for Kestrel's 30 s.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(1));
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(TestCertificate.Instance)));
        var app = builder.Build();
        var server = new HttpsContentServer(app, folder);
        var counts = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        app.Run(async context =>
        {
            int now = Interlocked.Increment(ref server.inFlight);
            int seen;
            while (now > (seen = Volatile.Read(ref server.maxInFlight)) && Interlocked.CompareExchange(ref server.maxInFlight, now, seen) != seen)
            {
            }
            try
            {
                await server.Serve(context, counts);
            }
            finally
            {
                Interlocked.Decrement(ref server.inFlight);
            }
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/') + "/content/";
        return server;
    }

    /// <summary>
    /// Counts finished answers, 404 and 500 included. A stalled request shows up only after the
    /// client has given up.
    /// </summary>
    public int RequestsFor(string file) => Requests.Count(r => r.File == file);

    /// <summary>The most requests that were being answered at the same moment.</summary>
    public int MaxInFlight => maxInFlight;

    private int inFlight;
    private int maxInFlight;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private async Task<long> Misbehave(HttpContext context, Fault fault, ReadOnlyMemory<byte> body)
    {
        var aborted = context.RequestAborted;
        var response = context.Response;
        long sent = 0;
        async Task Send(ReadOnlyMemory<byte> part)
        {
            await response.Body.WriteAsync(part, aborted);
            await response.Body.FlushAsync(aborted);
            sent += part.Length;
            Interlocked.Add(ref bytesSent, part.Length);
        }
        switch (fault)
        {
            case Fault.Huge:
                response.ContentLength = null;
                var zeros = new byte[64 * 1024];
                while (sent < 10L << 30)
                    await Send(zeros);
                break;
            case Fault.LyingLength or Fault.OverDeclare:
                response.ContentLength = fault == Fault.LyingLength ? 2_000_000_000 : body.Length + 1000;
                await Send(body);
                await Task.Delay(Timeout.Infinite, aborted);
                break;
            case Fault.Drip:
                for (int i = 0; i < body.Length; i++)
                {
                    await Send(body.Slice(i, 1));
                    await Task.Delay(DripInterval, aborted);
                }
                break;
            case Fault.Throttle:
                // Tenths of a second, each with a tenth of the rate.
                int slice = (int)Math.Max(1, BytesPerSecond / 10);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                for (int at = 0; at < body.Length; at += slice)
                {
                    await Send(body.Slice(at, Math.Min(slice, body.Length - at)));
                    var due = TimeSpan.FromSeconds((double)(at + slice) / BytesPerSecond) - clock.Elapsed;
                    if (due > TimeSpan.Zero)
                        await Task.Delay(due, aborted);
                }
                break;
        }
        return sent;
    }

    private async Task Serve(HttpContext context, ConcurrentDictionary<string, int> counts)
    {
        var path = context.Request.Path.Value ?? "";
        var name = path.StartsWith("/content/", StringComparison.Ordinal) ? path["/content/".Length..] : "";
        var file = Path.Combine(Folder, name);
        if (name.Length == 0 || name.Contains('/') || name.Contains("..", StringComparison.Ordinal) || !File.Exists(file))
        {
            context.Response.StatusCode = 404;
            Requests.Enqueue(new ServedRequest(name, null, 404, 0));
            return;
        }
        var fault = Faults(name, counts.AddOrUpdate(name, 1, (_, n) => n + 1));
        var range = context.Request.Headers.Range.ToString();
        var bytes = await File.ReadAllBytesAsync(file);
        if (fault == Fault.Status500)
        {
            context.Response.StatusCode = 500;
            Requests.Enqueue(new ServedRequest(name, range, 500, 0));
            return;
        }
        if (fault == Fault.FlipByte)
        {
            bytes = (byte[])bytes.Clone();
            bytes[bytes.Length / 2] ^= 0x01;
        }
        if (fault == Fault.Truncate)
            bytes = bytes[..(bytes.Length / 2)];

        long start = 0;
        if (!IgnoreRanges && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-') && long.TryParse(range[6..^1], out var from) && from < bytes.Length)
        {
            start = from;
            context.Response.StatusCode = 206;
            context.Response.Headers.ContentRange = $"bytes {from}-{bytes.Length - 1}/{bytes.Length}";
        }
        context.Response.Headers.AcceptRanges = "bytes";
        context.Response.ContentLength = bytes.Length - start;
        if (fault is Fault.Huge or Fault.LyingLength or Fault.OverDeclare or Fault.Drip or Fault.Throttle)
        {
            long sent = 0;
            try
            {
                sent = await Misbehave(context, fault, bytes.AsMemory((int)start));
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
            {
                // The client gave up (or Kestrel refused to send past a declared length).
            }
            Requests.Enqueue(new ServedRequest(name, range, context.Response.StatusCode, sent));
            return;
        }
        if (fault == Fault.CutMidway)
        {
            int half = (int)(bytes.Length - start) / 2;
            await context.Response.Body.WriteAsync(bytes.AsMemory((int)start, half));
            await context.Response.Body.FlushAsync();
            Requests.Enqueue(new ServedRequest(name, range, context.Response.StatusCode, half));
            context.Abort();
            return;
        }
        if (fault is Fault.Stall or Fault.Trickle)
        {
            int half = (int)(bytes.Length - start) / 2;
            await context.Response.Body.WriteAsync(bytes.AsMemory((int)start, half));
            await context.Response.Body.FlushAsync();
            long sent = half;
            try
            {
                if (fault == Fault.Stall)
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                for (int i = (int)start + half; i < bytes.Length; i++, sent++)
                {
                    await Task.Delay(20, context.RequestAborted);
                    await context.Response.Body.WriteAsync(bytes.AsMemory(i, 1), context.RequestAborted);
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
                // The client gave up.
            }
            Requests.Enqueue(new ServedRequest(name, range, context.Response.StatusCode, sent));
            return;
        }
        await context.Response.Body.WriteAsync(bytes.AsMemory((int)start));
        Requests.Enqueue(new ServedRequest(name, range, context.Response.StatusCode, bytes.Length - start));
    }
}
