using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using Kesta.Content.Bundles;
using Kesta.Content.Cache;
using Kesta.Content.Catalog;

namespace Kesta.Content.Download;

/// <summary>
/// Fetches bundles and catalogs over HTTPS. A bundle streams into the cache's partial file while it is
/// hashed, and is renamed into place only when size, SHA-256 and CRC32 match; a cut transfer keeps its
/// partial file and the next attempt asks for the rest with a range request.
/// </summary>
public sealed class BundleDownloader : IDisposable
{
    private const int BufferSize = 1 << 18;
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

    /// <summary>A small file (catalog, hash, signature); null for a 404 when <paramref name="allowMissing"/>.</summary>
    public async Task<byte[]?> GetBytesAsync(string url, bool allowMissing, CancellationToken cancellation = default)
    {
        RequireHttps(url);
        byte[]? result = null;
        await WithRetries(url, async () =>
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancellation).ConfigureAwait(false);
            if (allowMissing && response.StatusCode == HttpStatusCode.NotFound)
            {
                result = null;
                return;
            }
            CheckStatus(url, response);
            result = await response.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false);
        }, cancellation).ConfigureAwait(false);
        return result;
    }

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
        long existing = File.Exists(partial) ? new FileInfo(partial).Length : 0;
        if (existing >= bundle.Size)
        {
            // A whole-sized partial failed verification or was never renamed: start clean.
            BundleCache.TryDelete(partial);
            existing = 0;
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (existing > 0)
            request.Headers.Range = new RangeHeaderValue(existing, null);
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            BundleCache.TryDelete(partial);
            throw new TransientDownloadException($"{url}: the server refused to resume at byte {existing}");
        }
        CheckStatus(url, response);

        bool resume = existing > 0 && response.StatusCode == HttpStatusCode.PartialContent
            && response.Content.Headers.ContentRange is { From: long from } && from == existing;
        using var verifier = new BundleVerifier();
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            await using (var file = new FileStream(partial, resume ? FileMode.Open : FileMode.Create, FileAccess.ReadWrite, FileShare.None, 0, FileOptions.Asynchronous))
            {
                if (resume)
                {
                    // The kept part is hashed again so the result covers the whole file, not only the new tail.
                    int read;
                    while ((read = await file.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
                        verifier.Append(buffer.AsSpan(0, read));
                }
                long position = resume ? existing : 0;
                progress?.Invoke(position);
                await using var body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
                while (true)
                {
                    int read = await body.ReadAsync(buffer, cancellation).ConfigureAwait(false);
                    if (read == 0)
                        break;
                    await file.WriteAsync(buffer.AsMemory(0, read), cancellation).ConfigureAwait(false);
                    verifier.Append(buffer.AsSpan(0, read));
                    position += read;
                    progress?.Invoke(Math.Min(position, bundle.Size));
                    if (position > bundle.Size)
                        break; // longer than the catalog says: verification below fails it
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        var reason = verifier.Check(bundle);
        if (reason is not null)
        {
            BundleCache.TryDelete(partial);
            throw new ContentException($"bundle {bundle.PrimaryKey} from {url} failed verification: {reason}");
        }
        File.Move(partial, cache.BundlePath(bundle.PrimaryKey), overwrite: true);
    }
}
