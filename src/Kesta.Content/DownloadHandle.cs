namespace Kesta.Content;

/// <summary>A dependency download: its progress can be read from the main thread while it runs.</summary>
public sealed class DownloadHandle : ContentHandle
{
    private long downloaded;
    private long received;
    private long total;

    internal DownloadHandle(string description)
        : base(description)
    {
    }

    /// <summary>1 only after a successful download; a failed one stays at the share of verified bytes.</summary>
    public override float Progress => IsDone && Status == HandleStatus.Succeeded ? 1f : Fraction(GetDownloadStatus());

    public DownloadStatus GetDownloadStatus() => new(Interlocked.Read(ref downloaded), Interlocked.Read(ref total), IsDone)
    {
        ReceivedBytes = Interlocked.Read(ref received),
    };

    internal void SetTotal(long bytes) => Interlocked.Exchange(ref total, bytes);

    internal void AddDownloaded(long bytes) => Interlocked.Add(ref downloaded, bytes);

    internal void AddReceived(long bytes) => Interlocked.Add(ref received, bytes);

    private static float Fraction(DownloadStatus s) => s.TotalBytes > 0 ? (float)((double)s.DownloadedBytes / s.TotalBytes) : 0f;
}
