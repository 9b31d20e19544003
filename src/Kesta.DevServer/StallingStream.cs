/*
 * Passes a limited number of bytes to the inner stream, then holds the writer until a token is
 * cancelled. The array and synchronous writes both funnel into the memory-based WriteAsync, where
 * the byte count and the stall live. Disposing this wrapper does not dispose the inner stream,
 * which stays with its owner.
 */
namespace Kesta.DevServer;

/// <summary>
/// A response body that lets the first bytes through, flushes them so the client sees the headers and a
/// start, and then never completes a write again until <paramref name="stop"/> fires.
/// </summary>
internal sealed class StallingStream(Stream inner, long passBytes, CancellationToken stop) : Stream
{
    private long passed;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => passed; set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // With passBytes 10 and 8 already passed, a 5-byte write sends 2 and then stalls; the next
        // non-empty write gets 0 and stalls at once. An empty write returns without stalling.
        int now = (int)Math.Min(buffer.Length, passBytes - passed);
        if (now > 0)
        {
            await inner.WriteAsync(buffer[..now], cancellationToken).ConfigureAwait(false);
            passed += now;
        }
        if (now < buffer.Length)
        {
            await inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            // Either token ends the wait, and it ends by throwing OperationCanceledException, so a
            // stalled write does not return normally.
            using var both = CancellationTokenSource.CreateLinkedTokenSource(stop, cancellationToken);
            await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Blocks the calling thread for the whole stall.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
