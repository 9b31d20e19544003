namespace Kesta.Content.Download;

/// <summary>How hard the downloader tries: parallel transfers, attempts per file and the back-off between them.</summary>
public sealed record DownloadPolicy
{
    public int MaxConcurrentDownloads { get; init; } = 4;

    /// <summary>Attempts per file, the first included; only connection errors and 5xx answers are retried.</summary>
    public int MaxAttempts { get; init; } = 4;

    /// <summary>Delay before the second attempt; it doubles for every further one.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// How long a transfer may go without a byte (waiting for the answer's headers, or in the body) before the
    /// attempt counts as failed; a stalled host then costs at most this per attempt, not the whole request time-out.
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(20);
}
