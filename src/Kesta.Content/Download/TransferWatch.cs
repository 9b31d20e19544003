using System.Diagnostics;

namespace Kesta.Content.Download;

/// <summary>
/// Ends a transfer that stops making progress: one that receives nothing for the idle time, or one that moves
/// slower than the minimum rate, averaged over a window (a host that drips a byte now and then would otherwise
/// re-arm the idle time for ever). Each read re-arms the idle time and reports the bytes it got, so a slow but
/// moving transfer above the rate is never cut.
/// </summary>
internal sealed class TransferWatch : IDisposable
{
    private readonly CancellationTokenSource source;
    private readonly CancellationToken caller;
    private readonly TimeSpan limit;
    private readonly long minimumRate;
    private readonly TimeSpan window;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long bytes;
    private long windowBytes;
    private TimeSpan windowStart;
    private string? tooSlow;

    public TransferWatch(TimeSpan limit, CancellationToken caller, long minimumRate = 0, TimeSpan window = default)
    {
        this.limit = limit;
        this.caller = caller;
        this.minimumRate = minimumRate;
        this.window = window;
        source = CancellationTokenSource.CreateLinkedTokenSource(caller);
        Kick();
    }

    public CancellationToken Token => source.Token;

    /// <summary>True when the watch, not the caller, ended the transfer.</summary>
    public bool Fired => source.IsCancellationRequested && !caller.IsCancellationRequested;

    /// <summary>Starts the idle time again; gives the token for the next read.</summary>
    public CancellationToken Kick()
    {
        if (limit > TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan)
            source.CancelAfter(limit);
        return source.Token;
    }

    /// <summary>Counts bytes that arrived, checks the rate and re-arms the idle time; gives the token for the next read.</summary>
    public CancellationToken Received(int count)
    {
        bytes += count;
        if (minimumRate > 0 && window > TimeSpan.Zero)
        {
            var now = clock.Elapsed;
            var span = now - windowStart;
            if (span >= window)
            {
                long moved = bytes - windowBytes;
                if (moved < minimumRate * span.TotalSeconds)
                {
                    tooSlow = $"{moved} bytes in {span.TotalSeconds:0.#} s, under the minimum of {minimumRate} bytes/s";
                    source.Cancel();
                    return source.Token;
                }
                windowStart = now;
                windowBytes = bytes;
            }
        }
        return Kick();
    }

    public TransientDownloadException Stalled(string url) =>
        tooSlow is not null
            ? new($"{url}: too slow: {tooSlow}")
            : new($"{url}: stalled: nothing received for {limit.TotalSeconds:0.###} s");

    public void Dispose() => source.Dispose();
}
