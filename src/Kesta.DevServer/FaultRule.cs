namespace Kesta.DevServer;

/// <summary>
/// A fault injected on one path: applied to every <see cref="Every"/>-th request (1 = all), in this order:
/// delay, then hang, drop or status; or, with <see cref="StallAfterBytes"/>, the normal answer that stops part way.
/// </summary>
public sealed class FaultRule
{
    public int DelayMs { get; set; }

    /// <summary>Answer with this status and a JSON error body instead of the route.</summary>
    public int? Status { get; set; }

    /// <summary>Abort the connection without an answer.</summary>
    public bool Drop { get; set; }

    /// <summary>Never answer; the request ends when the client gives up or the server stops.</summary>
    public bool Hang { get; set; }

    /// <summary>Send the answer's headers (status 200, a length), then nothing more: a transfer that stalls.</summary>
    public bool Stall { get; set; }

    /// <summary>Answer with this text (and <see cref="Status"/>, 200 by default) instead of the real answer.</summary>
    public string? Body { get; set; }

    /// <summary>
    /// Answer normally, but after this many bytes of the body send nothing more (the headers have gone out), until
    /// the client gives up or the server stops: a transfer that stalls.
    /// </summary>
    public long? StallAfterBytes { get; set; }

    /// <summary>Answer normally, but send the body at this many bytes per second: a slow link.</summary>
    public long? BytesPerSecond { get; set; }

    public int Every { get; set; } = 1;

    /// <summary>Applied at most this many times, then the path answers normally; null for no end.</summary>
    public int? Limit { get; set; }

    private long seen;
    private long applied;

    internal bool Applies()
    {
        long n = Interlocked.Increment(ref seen);
        if (Every > 1 && n % Every != 0)
            return false;
        return Limit is not int limit || Interlocked.Increment(ref applied) <= limit;
    }
}
