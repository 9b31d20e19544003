using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kesta.DevServer;

/// <summary>
/// A loopback socket bound and listening before the web host starts, so that its port is known (and clients can
/// connect) while the host is still starting. The host gets a duplicate of the socket's descriptor, which it owns
/// and closes; this object owns the original.
/// </summary>
internal sealed partial class PreboundSocket : IDisposable
{
    private readonly Socket socket;

    private PreboundSocket(Socket socket) => this.socket = socket;

    public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>A listening socket on 127.0.0.1:<paramref name="port"/> (0: a free one), or null where descriptors cannot be handed over (Windows).</summary>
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

    /// <summary>A new descriptor of the same socket, for the web host to own.</summary>
    public ulong TakeHandleForServer()
    {
        int fd = dup((int)socket.Handle);
        if (fd < 0)
            throw new IOException("the listening socket could not be handed to the web host (dup failed: errno " + Marshal.GetLastPInvokeError() + ")");
        return (ulong)fd;
    }

    public void Dispose() => socket.Dispose();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);
}
