using System.Diagnostics.Tracing;

namespace Kesta.Testing;

/// <summary>
/// Counts the runtime's X509 chain builds in this process while it lives. On Linux each build first reads the whole
/// system trust store, so a count of 0 says a connection was checked without it.
/// </summary>
internal sealed class ChainBuilds : EventListener
{
    private int count;

    public int Count => Volatile.Read(ref count);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "System.Security.Cryptography.X509Certificates.X509Chain.OpenSsl")
            EnableEvents(source, EventLevel.Informational);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == "ChainStart")
            Interlocked.Increment(ref count);
    }
}
