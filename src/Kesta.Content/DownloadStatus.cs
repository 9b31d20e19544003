namespace Kesta.Content;

/// <summary>Bytes of a dependency download so far; <see cref="DownloadedBytes"/> never goes back.</summary>
public readonly record struct DownloadStatus(long DownloadedBytes, long TotalBytes, bool IsDone)
{
    public float Percent => TotalBytes > 0 ? (float)((double)DownloadedBytes / TotalBytes) : IsDone ? 1f : 0f;
}
