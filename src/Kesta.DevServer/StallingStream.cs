namespace Kesta.DevServer;

/// <summary>
/// A response body that lets the first bytes through, flushes them so the client sees the headers and a
/// start, and then never completes a write again until <paramref name="stop"/> fires.
/// </summary>
internal sealed class StallingStream(Stream inner, long passBytes, CancellationToken stop) : ForwardingWriteStream(inner)
{
    private long passed;

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int now = (int)Math.Min(buffer.Length, passBytes - passed);
        if (now > 0)
        {
            await Inner.WriteAsync(buffer[..now], cancellationToken).ConfigureAwait(false);
            passed += now;
        }
        if (now < buffer.Length)
        {
            await Inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            using var both = CancellationTokenSource.CreateLinkedTokenSource(stop, cancellationToken);
            await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
        }
    }
}
