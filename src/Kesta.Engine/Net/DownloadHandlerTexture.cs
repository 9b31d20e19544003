using Kesta.Engine.Rendering;

namespace Kesta.Engine.Net;

/// <summary>
/// Decodes the body into a <see cref="Texture2D"/> on the transfer's thread-pool thread, so the main thread only
/// receives the finished texture. A picture larger than the limit is refused from its header, before it is
/// decoded (and, for PNG, before the rest of it is downloaded): decoding is where a small file of a huge picture
/// would cost seconds and gigabytes.
/// </summary>
public sealed class DownloadHandlerTexture(int maxPixels, int maxSide, string? name = null) : DownloadHandler
{
    // The header of every format we decode is within the first bytes, except JPEG whose size marker may follow
    // large metadata: the size is looked for again as more arrives, up to this much.
    private const int HeaderSearchLimit = 1024 * 1024;

    private MemoryStream buffer = new();
    private bool sizeChecked;

    /// <summary>The decoded texture once the request has succeeded; null otherwise.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Why the picture was refused for its size ("12000 x 12000 pixels, ..."); null when it was not.</summary>
    public string? Refusal { get; private set; }

    public override byte[] Data => buffer.ToArray();

    protected internal override ValueTask BeginAsync(long? contentLength, CancellationToken cancellationToken)
    {
        buffer = new MemoryStream();
        sizeChecked = false;
        Texture = null;
        Refusal = null;
        return ValueTask.CompletedTask;
    }

    protected internal override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellationToken)
    {
        buffer.Write(chunk.Span);
        if (!sizeChecked && buffer.Length <= HeaderSearchLimit)
            CheckSize();
        return ValueTask.CompletedTask;
    }

    protected internal override ValueTask CompleteAsync(CancellationToken cancellationToken)
    {
        if (!sizeChecked)
            CheckSize();
        // Bytes that are no picture throw here too: the request then ends as a data processing error.
        Texture = Texture2D.Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), name);
        return ValueTask.CompletedTask;
    }

    protected internal override void Abort() => Texture = null;

    private void CheckSize()
    {
        if (Texture2D.ReadSize(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) is not var (width, height))
            return;
        sizeChecked = true;
        if ((long)width * height > maxPixels || width > maxSide || height > maxSide)
        {
            Refusal = $"the picture is {width} x {height} pixels; at most {maxPixels} pixels and {maxSide} on a side are shown";
            throw new InvalidDataException(Refusal);
        }
    }
}
