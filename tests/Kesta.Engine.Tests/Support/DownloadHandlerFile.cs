using Kesta.Engine.Net;

namespace Kesta.Engine.Tests.Support;

/// <summary>
/// Streams the body to a file as it arrives, so large downloads never sit in memory. With
/// <c>append</c> the body is added to what the file already holds (resuming with a range request).
/// </summary>
/// <remarks>
/// Writes go straight to <see cref="Path"/>: a caller that must never expose a partial file downloads to a
/// temporary name and renames it after checking it. A broken transfer leaves what arrived, which is what a
/// resumed download needs.
/// </remarks>
internal sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? stream;

    public DownloadHandlerFile(string path, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Append = append;
    }

    public string Path { get; }

    public bool Append { get; }

    /// <summary>Bytes written by this transfer (not counting what an appended file held before).</summary>
    public long BytesWritten { get; private set; }

    protected override ValueTask BeginAsync(long? contentLength, CancellationToken cancellationToken)
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        stream = new FileStream(Path, Append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024, useAsync: true);
        BytesWritten = 0;
        return ValueTask.CompletedTask;
    }

    protected override async ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellationToken)
    {
        await stream!.WriteAsync(chunk, cancellationToken).ConfigureAwait(false);
        BytesWritten += chunk.Length;
    }

    protected override async ValueTask CompleteAsync(CancellationToken cancellationToken)
    {
        if (stream is null)
            return;
        await stream.FlushAsync(cancellationToken).ConfigureAwait(false);
        await stream.DisposeAsync().ConfigureAwait(false);
        stream = null;
    }

    protected override void Abort() => Close();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            Close();
    }

    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // The transfer has already failed; a failing flush of the partial file adds nothing the caller can act on.
        }
        stream = null;
    }
}
