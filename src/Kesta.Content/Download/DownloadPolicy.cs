namespace Kesta.Content.Download;

/// <summary>
/// How hard the downloader tries and how long it waits: parallel transfers, attempts per file, the back-off between
/// them, and the progress a transfer must make to be waited for.
/// </summary>
public sealed record DownloadPolicy
{
    public int MaxConcurrentDownloads { get; init; } = 4;

    /// <summary>
    /// Attempts per file, the first included. Only temporary failures are retried (connection errors, 5xx answers,
    /// a stalled or too slow transfer); a full disk, a body over its cap or a complete transfer that fails
    /// verification are final.
    /// </summary>
    public int MaxAttempts { get; init; } = 4;

    /// <summary>Delay before the second attempt; it doubles for every further one.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// How long a transfer may go without a byte (waiting for the answer's headers, or in the body) before the
    /// attempt counts as failed; a stalled host then costs at most this per attempt, not the whole request time-out.
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The slowest a transfer may move, in bytes per second averaged over <see cref="RateWindow"/>, before the
    /// attempt counts as failed; 0 turns the rule off. A host dripping a byte every few seconds never trips the
    /// idle time, but trips this.
    /// </summary>
    public long MinimumRate { get; init; } = 1024;

    /// <summary>The span over which <see cref="MinimumRate"/> is averaged; a transfer shorter than this is never judged.</summary>
    public TimeSpan RateWindow { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long the catalog steps of one start (the check and the update: hash, catalog and signature, every attempt
    /// included) may take together; past it they fail and the catalog in force stays.
    /// </summary>
    public TimeSpan CatalogDeadline { get; init; } = TimeSpan.FromSeconds(30);
}
