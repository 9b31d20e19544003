using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using Kesta.Content.Bundles;
using Kesta.Content.Cache;
using Kesta.Content.Catalog;
using Microsoft.Win32.SafeHandles;

namespace Kesta.Content.Download;

/// <summary>
/// Fetches bundles and catalogs over HTTPS. A bundle streams into the cache's partial file while it is
/// hashed, and is renamed into place only when size, SHA-256 and CRC32 match; a cut transfer keeps its
/// partial file and the next attempt asks for the rest with a range request. A transfer that receives nothing
/// for <see cref="DownloadPolicy.IdleTimeout"/> (no headers, or a body that stops), or moves slower than
/// <see cref="DownloadPolicy.MinimumRate"/>, fails that attempt.
/// </summary>
/// <remarks>
/// Every body has a cap from what is expected of it: a small file the caller's limit, a bundle exactly its catalog
/// size. A declared length over the cap is refused before anything is allocated, and reading stops at the cap, so
/// a host that sends too much, or keeps the connection open after the last byte, costs neither memory nor time.
/// </remarks>
public sealed class BundleDownloader : IDisposable
{
    // Large enough that the per-chunk hand-over (a thread-pool hop, one write call) is small beside the transfer.
    private const int ChunkSize = 1 << 20;
    private readonly HttpClient client;
    private readonly SemaphoreSlim gate;
    private readonly DownloadPolicy policy;

    public BundleDownloader(HttpMessageHandler handler, bool disposeHandler, DownloadPolicy? policy = null)
    {
        this.policy = policy ?? new DownloadPolicy();
        client = new HttpClient(handler, disposeHandler) { Timeout = this.policy.RequestTimeout };
        gate = new SemaphoreSlim(Math.Max(1, this.policy.MaxConcurrentDownloads));
    }

    /// <summary>Refuses every address that is not https: remote content never travels in the clear.</summary>
    public static void RequireHttps(string url)
    {
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            throw new ContentException($"{url}: refused: remote content is fetched only over HTTPS");
    }

    /// <summary>
    /// Downloads <paramref name="bundle"/> into <paramref name="cache"/>. <paramref name="progress"/> gets the
    /// number of bytes of this bundle on disk so far; it can go back when a server ignores a range request.
    /// </summary>
    public Task DownloadAsync(string url, CatalogBundle bundle, BundleCache cache, Action<long>? progress, CancellationToken cancellation = default)
    {
        RequireHttps(url);
        return WithRetries(url, () => AttemptBundleAsync(url, bundle, cache, progress, cancellation), cancellation);
    }

    /// <summary>
    /// A small file (catalog, hash, signature) of at most <paramref name="maxBytes"/>; null for a 404 when
    /// <paramref name="allowMissing"/>. A longer body, or a declared length over the cap, fails at once and for good.
    /// </summary>
    public async Task<byte[]?> GetBytesAsync(string url, bool allowMissing, int maxBytes, CancellationToken cancellation = default)
    {
        RequireHttps(url);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        byte[]? result = null;
        await WithRetries(url, async () =>
        {
            using var watch = Watch(cancellation);
            try
            {
                using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, watch.Token).ConfigureAwait(false);
                if (allowMissing && response.StatusCode == HttpStatusCode.NotFound)
                {
                    result = null;
                    return;
                }
                CheckStatus(url, response);
                long? declared = response.Content.Headers.ContentLength;
                if (declared > maxBytes)
                    throw OverCap(url, $"it declares {declared} bytes", maxBytes);
                await using var body = await response.Content.ReadAsStreamAsync(watch.Token).ConfigureAwait(false);
                using var copy = new MemoryStream(declared is long n and > 0 ? (int)n : 0);
                var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
                try
                {
                    int read;
                    var token = watch.Token;
                    // One byte past the cap is enough to know the body is too long.
                    while ((read = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, maxBytes + 1L - copy.Length)), token).ConfigureAwait(false)) > 0)
                    {
                        copy.Write(buffer, 0, read);
                        if (copy.Length > maxBytes)
                            throw OverCap(url, "its body is longer", maxBytes);
                        token = watch.Received(read);
                    }
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
                result = copy.ToArray();
            }
            catch (OperationCanceledException) when (watch.Fired)
            {
                throw watch.Stalled(url);
            }
        }, cancellation).ConfigureAwait(false);
        return result;
    }

    private static ContentException OverCap(string url, string what, long cap) =>
        new($"{url}: refused: {what}, over the cap of {cap} bytes");

    private TransferWatch Watch(CancellationToken cancellation) =>
        new(policy.IdleTimeout, cancellation, policy.MinimumRate, policy.RateWindow);

    public void Dispose()
    {
        client.Dispose();
        gate.Dispose();
    }

    private async Task WithRetries(string url, Func<Task> attempt, CancellationToken cancellation)
    {
        await gate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            for (int n = 1; ; n++)
            {
                try
                {
                    await attempt().ConfigureAwait(false);
                    return;
                }
                catch (Exception e) when (IsTransient(e, cancellation))
                {
                    if (n >= policy.MaxAttempts)
                        throw new ContentException($"{url}: failed after {n} attempts: {e.Message}", e);
                    await Task.Delay(policy.RetryDelay * Math.Pow(2, n - 1), cancellation).ConfigureAwait(false);
                }
            }
        }
        finally
        {
            gate.Release();
        }
    }

    private static bool IsTransient(Exception e, CancellationToken cancellation) => e switch
    {
        TransientDownloadException => true,
        // A certificate that is not trusted now will not be trusted on the next attempt either.
        HttpRequestException { InnerException: System.Security.Authentication.AuthenticationException } => false,
        HttpRequestException h => h.StatusCode is null || (int)h.StatusCode >= 500,
        // A full disk stays full for the next attempt; trying again would only fill it again.
        IOException io when DiskErrors.IsDiskFull(io) => false,
        IOException => true,
        OperationCanceledException => !cancellation.IsCancellationRequested, // a time-out, not the caller
        _ => false,
    };

    private static void CheckStatus(string url, HttpResponseMessage response)
    {
        int code = (int)response.StatusCode;
        if (code >= 500)
            throw new TransientDownloadException($"{url}: HTTP {code}");
        if (code is < 200 or >= 300)
            throw new ContentException($"{url}: HTTP {code} {response.ReasonPhrase}");
    }

    private async Task AttemptBundleAsync(string url, CatalogBundle bundle, BundleCache cache, Action<long>? progress, CancellationToken cancellation)
    {
        var partial = cache.PartialPath(bundle.PrimaryKey);
        try
        {
            string? reason;
            try
            {
                reason = await FetchIntoPartialAsync(url, bundle, partial, progress, cancellation).ConfigureAwait(false);
            }
            catch (CorruptPartialException)
            {
                // The kept part was bad, not the host: one fresh transfer from byte 0 settles which.
                progress?.Invoke(0);
                reason = await FetchIntoPartialAsync(url, bundle, partial, progress, cancellation).ConfigureAwait(false);
            }
            if (reason is not null)
                throw new ContentException($"bundle {bundle.PrimaryKey} from {url} failed verification: {reason}");
        }
        catch (Exception e) when (e is ContentException || (e is IOException io && DiskErrors.IsDiskFull(io)))
        {
            // A final failure leaves nothing behind: a partial that can never be finished only takes up room.
            BundleCache.TryDelete(partial);
            if (e is IOException full)
                throw DiskErrors.Full($"bundle {bundle.PrimaryKey} could not be stored", full);
            throw;
        }
        File.Move(partial, cache.BundlePath(bundle.PrimaryKey), overwrite: true);
        cache.MarkVerified(bundle);
    }

    /// <summary>Thrown when a resumed transfer fails verification: the bytes kept from an earlier attempt were bad.</summary>
    private sealed class CorruptPartialException : Exception
    {
    }

    /// <summary>
    /// One transfer into the partial file, resumed when a part is kept. Gives null when the file then matches the
    /// catalog entry, else the reason it does not (the partial is deleted).
    /// </summary>
    private async Task<string?> FetchIntoPartialAsync(string url, CatalogBundle bundle, string partial, Action<long>? progress, CancellationToken cancellation)
    {
        long existing = File.Exists(partial) ? new FileInfo(partial).Length : 0;
        if (existing >= bundle.Size)
        {
            // A whole-sized partial failed verification or was never renamed: start clean.
            BundleCache.TryDelete(partial);
            existing = 0;
        }

        using var watch = Watch(cancellation);
        using var verifier = new BundleVerifier();
        bool resume;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (existing > 0)
                request.Headers.Range = new RangeHeaderValue(existing, null);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, watch.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                BundleCache.TryDelete(partial);
                throw new TransientDownloadException($"{url}: the server refused to resume at byte {existing}");
            }
            CheckStatus(url, response);

            resume = existing > 0 && response.StatusCode == HttpStatusCode.PartialContent
                && response.Content.Headers.ContentRange is { From: long from } && from == existing;
            long start = resume ? existing : 0;
            // More than the catalog's size can never verify: refuse it before a byte of it is read.
            if (response.Content.Headers.ContentLength is long declared && declared > bundle.Size - start)
                throw OverCap(url, $"it declares {declared} bytes from byte {start}", bundle.Size - start);
            using var file = File.OpenHandle(partial, resume ? FileMode.Open : FileMode.Create, FileAccess.ReadWrite, FileShare.None);
            // The kept part is hashed again so the result covers the whole file, not only the new tail.
            long position = resume ? HashKept(file, existing, verifier) : 0;
            progress?.Invoke(position);
            await using var body = await response.Content.ReadAsStreamAsync(watch.Token).ConfigureAwait(false);
            await CopyAsync(body, file, position, bundle.Size, verifier, watch, progress).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (watch.Fired)
        {
            throw watch.Stalled(url);
        }

        var reason = verifier.Check(bundle);
        if (reason is null)
            return null;
        BundleCache.TryDelete(partial);
        if (resume)
            throw new CorruptPartialException();
        return reason;
    }

    private static long HashKept(SafeFileHandle file, long length, BundleVerifier verifier)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long position = 0;
            int read;
            while (position < length && (read = RandomAccess.Read(file, buffer.AsSpan(0, (int)Math.Min(ChunkSize, length - position)), position)) > 0)
            {
                verifier.Append(buffer.AsSpan(0, read));
                position += read;
            }
            return position;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Streams the body into the file from <paramref name="position"/> on, hashing as it goes, and stops at
    /// <paramref name="expected"/> bytes whatever the host sends after them. Writing and hashing one chunk runs
    /// beside the read of the next, so the connection is never left waiting for the disk or the hash: the transfer
    /// itself only copies bytes out of the socket.
    /// </summary>
    private static async Task CopyAsync(Stream body, SafeFileHandle file, long position, long expected, BundleVerifier verifier, TransferWatch watch, Action<long>? progress)
    {
        var front = ArrayPool<byte>.Shared.Rent(ChunkSize);
        var back = ArrayPool<byte>.Shared.Rent(ChunkSize);
        Task pending = Task.CompletedTask;
        try
        {
            while (true)
            {
                int filled = 0;
                int room = (int)Math.Min(front.Length, expected - position);
                System.Runtime.ExceptionServices.ExceptionDispatchInfo? cut = null;
                try
                {
                    var token = watch.Token;
                    while (filled < room)
                    {
                        int read = await body.ReadAsync(front.AsMemory(filled, room - filled), token).ConfigureAwait(false);
                        if (read == 0)
                            break;
                        filled += read;
                        token = watch.Received(read);
                    }
                }
                catch (Exception e)
                {
                    // What arrived before the cut is kept, so that the next attempt resumes after it.
                    cut = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                }
                await pending.ConfigureAwait(false);
                if (cut is not null)
                {
                    RandomAccess.Write(file, front.AsSpan(0, filled), position);
                    cut.Throw();
                }
                if (filled == 0)
                    break;
                var chunk = front;
                long at = position;
                pending = Task.Run(() =>
                {
                    RandomAccess.Write(file, chunk.AsSpan(0, filled), at);
                    verifier.Append(chunk.AsSpan(0, filled));
                }, CancellationToken.None);
                (front, back) = (back, front);
                position += filled;
                progress?.Invoke(position);
                if (position >= expected)
                    break; // all the catalog names; whatever else the host would send is not read
            }
            await pending.ConfigureAwait(false);
        }
        finally
        {
            // The file and the buffers are let go only once nothing writes from them any more.
            await Quietly(pending).ConfigureAwait(false);
            ArrayPool<byte>.Shared.Return(front);
            ArrayPool<byte>.Shared.Return(back);
        }
    }

    private static async Task Quietly(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Already seen by the loop's own wait, or superseded by the failure that left it.
        }
    }
}
