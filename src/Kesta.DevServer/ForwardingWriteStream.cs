/*
 * Funnels array-based writes, synchronous or not, into the one abstract WriteAsync, so a derived
 * stream has to state its delay or cut-off only there. Flushes go straight to Inner, and reading,
 * seeking and length are refused. Dispose is not overridden, so disposing this wrapper leaves
 * Inner open.
 */
namespace Kesta.DevServer;

/// <summary>A stream that passes an answer's body on to another, changing how: the plumbing every such stream shares.</summary>
internal abstract class ForwardingWriteStream(Stream inner) : Stream
{
    protected Stream Inner { get; } = inner;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public abstract override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Blocks the calling thread until the derived write ends and rethrows its own exception
    /// unwrapped. No token is passed, so a caller cannot cancel a slow write made this way.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(cancellationToken);

    public override void Flush() => Inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
