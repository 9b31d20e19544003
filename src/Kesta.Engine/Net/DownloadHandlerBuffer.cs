namespace Kesta.Engine.Net;

/// <summary>Keeps the body in memory; the default handler of every request.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    // A hostile or mistaken Content-Length must not make us reserve gigabytes up front; past this the buffer grows as data really arrives.
    private const int MaxInitialCapacity = 4 * 1024 * 1024;

    /// <summary>The default <see cref="MaxBytes"/>: room for any answer a game reads whole, not for a runaway one.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    private MemoryStream buffer = new();
    private byte[]? data;

    /// <summary>
    /// The longest body kept. A longer one, or a declared length over it, ends the request as a data processing
    /// error before more is read or reserved: memory stays bounded whatever the server sends.
    /// </summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    public override byte[] Data => data ??= buffer.ToArray();

    protected internal override ValueTask BeginAsync(long? contentLength, CancellationToken cancellationToken)
    {
        if (contentLength > MaxBytes)
            throw new InvalidDataException($"the answer declares {contentLength} bytes, over the cap of {MaxBytes} bytes");
        buffer = contentLength is > 0 ? new MemoryStream((int)Math.Min(contentLength.Value, MaxInitialCapacity)) : new MemoryStream();
        data = null;
        return ValueTask.CompletedTask;
    }

    protected internal override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellationToken)
    {
        if (buffer.Length + chunk.Length > MaxBytes)
            throw new InvalidDataException($"the answer is longer than the cap of {MaxBytes} bytes");
        buffer.Write(chunk.Span);
        return ValueTask.CompletedTask;
    }

    protected internal override void Abort()
    {
        buffer = new MemoryStream();
        data = null;
    }
}
