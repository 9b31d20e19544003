namespace Kesta.DevServer;

/// <summary>Passes an answer's body on at a fixed rate, to show what a slow link does to a client.</summary>
internal sealed class ThrottlingStream(Stream inner, long bytesPerSecond) : ForwardingWriteStream(inner)
{
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private long passed;

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Slices of a tenth of a second each, so that the rate holds over any second of the transfer.
        int slice = (int)Math.Max(1, bytesPerSecond / 10);
        for (int at = 0; at < buffer.Length; at += slice)
        {
            var part = buffer.Slice(at, Math.Min(slice, buffer.Length - at));
            await Inner.WriteAsync(part, cancellationToken).ConfigureAwait(false);
            await Inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            passed += part.Length;
            var due = TimeSpan.FromSeconds((double)passed / bytesPerSecond) - clock.Elapsed;
            if (due > TimeSpan.Zero)
                await Task.Delay(due, cancellationToken).ConfigureAwait(false);
        }
    }
}
