using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Authentication;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Net;

// Everything here runs on the thread pool. It touches no engine state: it builds an Outcome and posts it.
public sealed partial class WebRequest
{
    private const int StateIdle = 0;
    private const int StateInFlight = 1;
    private const int StateEnded = 2;
    private const int ChunkSize = 64 * 1024;
    // An error page is read for its message only: a few KB say everything a person needs.
    private const int MaxErrorPageBytes = 4 * 1024;

    private readonly CancellationTokenSource abort = new();
    // Guards state and disposed together: whichever of Dispose and the ending transfer comes second disposes the handler.
    private readonly object gate = new();
    private bool disposed;
    private int state = StateIdle;
    private long downloadedBytes;
    private long expectedBytes = -1;

    /// <summary>Body bytes received so far; safe to read from any thread.</summary>
    public long DownloadedBytes => Interlocked.Read(ref downloadedBytes);

    /// <summary>0..1 while the body arrives; 0 when its length is unknown.</summary>
    public float DownloadProgress
    {
        get
        {
            long expected = Interlocked.Read(ref expectedBytes);
            return expected > 0 ? Math.Clamp((float)DownloadedBytes / expected, 0f, 1f) : 0f;
        }
    }

    private async Task RunAsync(MainThreadDispatcher dispatcher, WebRequestOperation op)
    {
        Outcome result;
        try
        {
            result = await TransferAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A fault of our own must still complete the request, or whatever waits on it waits forever.
            Log.Error(e.ToString());
            result = Fail(WebRequestResult.ConnectionError, 0, e.Message);
        }
        finally
        {
            bool disposeHandler;
            lock (gate)
            {
                state = StateEnded;
                disposeHandler = disposed;
            }
            if (disposeHandler)
                downloadHandler.Dispose();
        }
        dispatcher.Post(() => Publish(result, op));
    }

    private async Task<Outcome> TransferAsync()
    {
        // Time the game spends held by a debugger does not count: a paused frame must not time the request out.
        using var deadline = timeout > TimeSpan.Zero ? HoldClock.Deadline(timeout) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, abort.Token);
        var token = linked.Token;

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return Fail(WebRequestResult.ConnectionError, 0, $"Invalid address: \"{url}\"");
        if (uri.IsFile)
        {
            if (!allowLocalFiles)
                return Fail(WebRequestResult.ConnectionError, 0, $"\"{url}\" is a local file and this request does not allow local files ({nameof(AllowLocalFiles)})");
            return await ReadLocalFileAsync(uri, token).ConfigureAwait(false);
        }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            return Fail(WebRequestResult.ConnectionError, 0, $"Unsupported address scheme \"{uri.Scheme}\" in \"{url}\"");

        using var message = BuildMessage(uri);
        HttpResponseMessage response;
        try
        {
            response = await tlsPolicy.SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException)
        {
            return Fail(WebRequestResult.ConnectionError, 0, DescribeTransportFailure(e));
        }

        using (response)
        {
            long code = (long)response.StatusCode;
            string finalUrl = response.RequestMessage?.RequestUri?.ToString() ?? url;
            var responseHeaders = CollectHeaders(response);
            if (code >= 400)
                return await ReadErrorPageAsync(response, code, finalUrl, responseHeaders, token).ConfigureAwait(false);

            Interlocked.Exchange(ref expectedBytes, response.Content.Headers.ContentLength ?? -1);
            try
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                var failure = await PumpAsync(stream, response.Content.Headers.ContentLength, token).ConfigureAwait(false);
                if (failure is not null)
                    return failure with { ResponseCode = code, FinalUrl = finalUrl, Headers = responseHeaders };
            }
            catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
            {
                // An answer cut off is no answer: callers retry on "no status", and a time-out is a time-out
                // whether it struck before the status line or after it.
                return Fail(WebRequestResult.ConnectionError, 0, DescribeTransportFailure(e));
            }
            return new Outcome(WebRequestResult.Success, code, "", finalUrl, responseHeaders, null);
        }
    }

    /// <summary>
    /// Moves the body into the download handler. Returns a data processing failure when the handler refuses
    /// the data; a broken transfer is thrown to the caller as a transport exception. Either way a handler that
    /// has begun is aborted exactly once.
    /// </summary>
    private async Task<Outcome?> PumpAsync(Stream source, long? length, CancellationToken token)
    {
        try
        {
            await downloadHandler.BeginAsync(length, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return Fail(WebRequestResult.DataProcessingError, 0, e.Message);
        }

        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            while (true)
            {
                int read = await source.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false);
                if (read == 0)
                    break;
                try
                {
                    await downloadHandler.ReceiveAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    downloadHandler.Abort();
                    return Fail(WebRequestResult.DataProcessingError, 0, e.Message);
                }
                Interlocked.Add(ref downloadedBytes, read);
            }
            try
            {
                await downloadHandler.CompleteAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                downloadHandler.Abort();
                return Fail(WebRequestResult.DataProcessingError, 0, e.Message);
            }
            return null;
        }
        catch
        {
            downloadHandler.Abort();
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private async Task<Outcome> ReadErrorPageAsync(HttpResponseMessage response, long code, string finalUrl,
        IReadOnlyDictionary<string, string> responseHeaders, CancellationToken token)
    {
        string error = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
        byte[] page;
        try
        {
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var kept = new byte[(int)Math.Clamp(response.Content.Headers.ContentLength ?? MaxErrorPageBytes, 0, MaxErrorPageBytes)];
            int filled = 0, read;
            while (filled < kept.Length && (read = await stream.ReadAsync(kept.AsMemory(filled), token).ConfigureAwait(false)) > 0)
                filled += read;
            // The rest of a long page is never read: disposing the answer closes its connection.
            page = filled == kept.Length ? kept : kept[..filled];
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
        {
            // The status is what matters to the caller; a page cut short is no reason to hide it.
            page = [];
        }
        return new Outcome(WebRequestResult.ProtocolError, code, error, finalUrl, responseHeaders, page);
    }

    private async Task<Outcome> ReadLocalFileAsync(Uri uri, CancellationToken token)
    {
        FileStream file;
        try
        {
            file = new FileStream(uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(WebRequestResult.ConnectionError, 0, $"Cannot open file \"{uri.LocalPath}\": {e.Message}");
        }
        await using (file)
        {
            Interlocked.Exchange(ref expectedBytes, file.Length);
            try
            {
                var failure = await PumpAsync(file, file.Length, token).ConfigureAwait(false);
                if (failure is not null)
                    return failure with { FinalUrl = uri.ToString() };
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
                return Fail(WebRequestResult.ConnectionError, 0, DescribeTransportFailure(e));
            }
        }
        return new Outcome(WebRequestResult.Success, 200, "", uri.ToString(), NoHeaders, null);
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri)
        {
            Version = HttpVersion.Version20,
            VersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
        };
        HttpContent? content = null;
        if (body is not null)
        {
            content = new ByteArrayContent(body);
            if (!string.IsNullOrEmpty(contentType))
                content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Content-Type, Content-Language and the like belong to the body; without a body they still go out, on an empty one.
            content ??= new ByteArrayContent([]);
            content.Headers.Remove(name);
            content.Headers.TryAddWithoutValidation(name, value);
        }
        // A request without content is one the transport feels free to send again, up to three more times, when the
        // server closes the connection before answering; one attempt must stay one request (callers count and pace
        // their own attempts, and the server may have acted on it), so every request carries content, empty if need be.
        message.Content = content ?? new ByteArrayContent([]);
        return message;
    }

    private static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        void Add(HttpHeaders source)
        {
            foreach (var (name, values) in source.NonValidated)
                all[name] = string.Join(", ", values);
        }
        Add(response.Headers);
        Add(response.Content.Headers);
        return all;
    }

    private string DescribeTransportFailure(Exception e)
    {
        if (e is OperationCanceledException)
            return abort.IsCancellationRequested ? "Request aborted" : "Request timeout";
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } || HasInner<AuthenticationException>(e))
            return "TLS connection refused: " + Innermost(e).Message;
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError })
            return "Cannot resolve destination host: " + Innermost(e).Message;
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError })
            return "Cannot connect to destination host: " + Innermost(e).Message;
        return Innermost(e).Message;
    }

    private static bool HasInner<T>(Exception e) where T : Exception
    {
        for (Exception? current = e; current is not null; current = current.InnerException)
            if (current is T)
                return true;
        return false;
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null)
            e = e.InnerException;
        return e;
    }

    private Outcome Fail(WebRequestResult result, long code, string error) => new(result, code, error, url, NoHeaders, null);
}
