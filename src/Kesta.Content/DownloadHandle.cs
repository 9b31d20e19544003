namespace Kesta.Content;

/// <summary>A dependency download: its progress can be read from the main thread while it runs.</summary>
public sealed class DownloadHandle : ContentHandle
{
    private long downloaded;
    private long total;

    internal DownloadHandle(string description)
        : base(description)
    {
    }

    public override float Progress => IsDone ? 1f : GetDownloadStatus().Percent;

    public DownloadStatus GetDownloadStatus() => new(Interlocked.Read(ref downloaded), Interlocked.Read(ref total), IsDone);

    internal void SetTotal(long bytes) => Interlocked.Exchange(ref total, bytes);

    internal void AddDownloaded(long bytes) => Interlocked.Add(ref downloaded, bytes);
}
