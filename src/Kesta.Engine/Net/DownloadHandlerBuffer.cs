namespace Kesta.Engine.Net;

/// <summary>Keeps the body in memory; the default handler of every request.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    // A hostile or mistaken Content-Length must not make us reserve gigabytes up front; past this the buffer grows as data really arrives.
    private const int MaxInitialCapacity = 4 * 1024 * 1024;

    private MemoryStream buffer = new();
    private byte[]? data;

    public override byte[] Data => data ??= buffer.ToArray();

    protected internal override ValueTask BeginAsync(long? contentLength, CancellationToken cancellationToken)
    {
        buffer = contentLength is > 0 ? new MemoryStream((int)Math.Min(contentLength.Value, MaxInitialCapacity)) : new MemoryStream();
        data = null;
        return ValueTask.CompletedTask;
    }

    protected internal override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellationToken)
    {
        buffer.Write(chunk.Span);
        return ValueTask.CompletedTask;
    }

    protected internal override void Abort()
    {
        buffer = new MemoryStream();
        data = null;
    }
}
