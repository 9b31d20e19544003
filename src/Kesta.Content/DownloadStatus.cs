namespace Kesta.Content;

/// <summary>
/// Bytes of a dependency download so far. <see cref="DownloadedBytes"/> counts whole bundles that passed
/// verification and are stored: it never goes back, and a bundle that fails never counts. <see cref="ReceivedBytes"/>
/// counts what has arrived so far, verified or not, for a finer display of a transfer in flight.
/// </summary>
public readonly record struct DownloadStatus(long DownloadedBytes, long TotalBytes, bool IsDone)
{
    /// <summary>Bytes received so far, verified or not; at least <see cref="DownloadedBytes"/>.</summary>
    public long ReceivedBytes { get; init; }

    // Equal when the counts that define the download are: how many bytes happened to be in flight is a reading, not a state.
    public bool Equals(DownloadStatus other) => DownloadedBytes == other.DownloadedBytes && TotalBytes == other.TotalBytes && IsDone == other.IsDone;

    public override int GetHashCode() => HashCode.Combine(DownloadedBytes, TotalBytes, IsDone);

    public float Percent => TotalBytes > 0 ? (float)((double)DownloadedBytes / TotalBytes) : IsDone ? 1f : 0f;
}
