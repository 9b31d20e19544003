namespace Kesta.Engine.Net;

/// <summary>
/// Receives the body of a successful response. Its hooks run on a background thread while the request is in
/// flight; what a handler exposes to callers must only be read after the request has completed, which the
/// main thread sees through the dispatcher.
/// </summary>
/// <remarks>
/// The body of an error status (400 and above) never reaches the handler: it is kept by the request as its
/// text, so that an error page is not written into a file or decoded as a picture.
/// </remarks>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>The body as bytes, when this handler keeps it; empty otherwise.</summary>
    public virtual byte[] Data => [];

    /// <summary>Called once before the first chunk; <paramref name="contentLength"/> is null when the server did not say.</summary>
    protected internal virtual ValueTask BeginAsync(long? contentLength, CancellationToken cancellationToken) => ValueTask.CompletedTask;

    protected internal abstract ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellationToken);

    /// <summary>Called after the last chunk; an exception here ends the request as a data processing error.</summary>
    protected internal virtual ValueTask CompleteAsync(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    /// <summary>Called when the transfer failed after <see cref="BeginAsync"/>; must not throw.</summary>
    protected internal virtual void Abort()
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
