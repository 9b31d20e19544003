/*
 * Serves one flat folder over HTTPS on a loopback port and keeps a record of what it answered.
 * StartAsync wires one handler that counts requests in flight and passes each request to Serve,
 * which looks up the file, asks Faults how to spoil this answer, applies the range and writes the
 * body. Tests steer it through Folder, Faults and IgnoreRanges while it runs, and read Requests,
 * RequestsFor and MaxInFlight afterwards. Requests run concurrently, so the counters use
 * interlocked operations and the record is a concurrent queue.
 */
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

/// <summary>
/// FlipByte and Truncate change the bytes before length and range are worked out, so the HTTP
/// answer itself is consistent. CutMidway, Stall and Trickle announce the full length and then fail
/// to deliver it on time.
/// </summary>
public enum Fault
{
    None,
    FlipByte,
    Truncate,
    CutMidway,
    Status500,
    Stall,   // headers and half the body, then nothing until the client gives up
    Trickle, // one byte at a time, never quite silent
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

    public static async Task<HttpsContentServer> StartAsync(string folder)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run at once.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(TestCertificate.Instance)));
        var app = builder.Build();
        var server = new HttpsContentServer(app, folder);
        var counts = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        app.Run(async context =>
        {
            int now = Interlocked.Increment(ref server.inFlight);
            int seen;
            // Raises the maximum without a lock: if another request changed it between the read
            // and the exchange, the exchange fails and the loop compares again. It ends once the
            // stored value is at least this request's count.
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
        // The chosen port is known only after StartAsync, so the address is read here and not from
        // the configuration.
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

    private async Task Serve(HttpContext context, ConcurrentDictionary<string, int> counts)
    {
        var path = context.Request.Path.Value ?? "";
        var name = path.StartsWith("/content/", StringComparison.Ordinal) ? path["/content/".Length..] : "";
        var file = Path.Combine(Folder, name);
        // Only plain names directly in Folder are served; a nested path, a name with two dots in a
        // row or a missing file gets 404 and does not advance the fault count.
        if (name.Length == 0 || name.Contains('/') || name.Contains("..", StringComparison.Ordinal) || !File.Exists(file))
        {
            context.Response.StatusCode = 404;
            Requests.Enqueue(new ServedRequest(name, null, 404, 0));
            return;
        }
        // The count is per file name and starts at 1, so a rule such as "n == 1" spoils the first
        // request and lets the retry through.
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
            // Flips the lowest bit of the middle byte: the length stays right and only a check of
            // the content can notice.
            bytes[bytes.Length / 2] ^= 0x01;
        }
        if (fault == Fault.Truncate)
            bytes = bytes[..(bytes.Length / 2)];

        long start = 0;
        // Only the open form "bytes=N-" is honoured. For "bytes=4-" on a 10-byte file,
        // range[6..^1] is "4", the answer is 206 with "bytes 4-9/10" and 6 bytes follow. Other
        // forms, or an offset at or past the end, get the whole file with 200.
        if (!IgnoreRanges && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-') && long.TryParse(range[6..^1], out var from) && from < bytes.Length)
        {
            start = from;
            context.Response.StatusCode = 206;
            context.Response.Headers.ContentRange = $"bytes {from}-{bytes.Length - 1}/{bytes.Length}";
        }
        context.Response.Headers.AcceptRanges = "bytes";
        // The full remaining length is promised even when a fault below sends less, which is how
        // the client can tell that the body is incomplete.
        context.Response.ContentLength = bytes.Length - start;
        if (fault == Fault.CutMidway)
        {
            int half = (int)(bytes.Length - start) / 2;
            await context.Response.Body.WriteAsync(bytes.AsMemory((int)start, half));
            await context.Response.Body.FlushAsync();
            // Recorded before the abort, so the entry is already there when the client sees the
            // connection break.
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
                // An endless delay ends only by cancellation, which jumps to the catch, so the
                // loop below runs for Trickle alone.
                if (fault == Fault.Stall)
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                for (int i = (int)start + half; i < bytes.Length; i++, sent++)
                {
                    // At 20 ms a byte, a client limit on silence is not reached as long as it is
                    // longer than that gap, while the transfer as a whole stays slow.
                    await Task.Delay(20, context.RequestAborted);
                    await context.Response.Body.WriteAsync(bytes.AsMemory(i, 1), context.RequestAborted);
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
                // The client gave up.
            }
            // Reached both after a full trickle and after the client gave up; sent then holds the
            // first half plus the single bytes written.
            Requests.Enqueue(new ServedRequest(name, range, context.Response.StatusCode, sent));
            return;
        }
        await context.Response.Body.WriteAsync(bytes.AsMemory((int)start));
        Requests.Enqueue(new ServedRequest(name, range, context.Response.StatusCode, bytes.Length - start));
    }
}
