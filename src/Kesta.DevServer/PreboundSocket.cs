using System.Net;
using System.Net.Sockets;

namespace Kesta.DevServer;

/// <summary>
/// A loopback socket bound and listening before the web host starts, so that its port is known (and clients can
/// connect) while the host is still starting. The host listens on its descriptor without owning it: this object
/// closes it, after the host has stopped.
/// </summary>
internal sealed class PreboundSocket : IDisposable
{
    private readonly Socket socket;

    private PreboundSocket(Socket socket) => this.socket = socket;

    public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>The descriptor the web host listens on.</summary>
    public ulong Handle => (ulong)socket.Handle;

    /// <summary>A listening socket on 127.0.0.1:<paramref name="port"/> (0: a free one), or null where a host cannot listen on a descriptor (Windows).</summary>
    public static PreboundSocket? TryCreate(int port)
    {
        if (OperatingSystem.IsWindows())
            return null;
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen(512);
            return new PreboundSocket(socket);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public void Dispose() => socket.Dispose();
}
