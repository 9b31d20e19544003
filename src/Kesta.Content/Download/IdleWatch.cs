namespace Kesta.Content.Download;

/// <summary>
/// Cancels a transfer that has received nothing for a while. Each read re-arms it, so a slow but moving
/// transfer is never cut; only silence is.
/// </summary>
internal sealed class IdleWatch : IDisposable
{
    private readonly CancellationTokenSource source;
    private readonly CancellationToken caller;
    private readonly TimeSpan limit;

    public IdleWatch(TimeSpan limit, CancellationToken caller)
    {
        this.limit = limit;
        this.caller = caller;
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

    public TransientDownloadException Stalled(string url) =>
        new($"{url}: stalled: nothing received for {limit.TotalSeconds:0.###} s");

    public void Dispose() => source.Dispose();
}
