using System.Runtime.InteropServices;

namespace Kesta.Engine.Raylib.Window;

/// <summary>
/// Checks, before the windowing library is asked for a window, that the X display named by DISPLAY can be reached
/// and draws with OpenGL. The windowing library goes on to set up drawing after it failed to open a window and
/// takes the whole process down with a segmentation fault; this turns a wrong DISPLAY, a stopped X server or one
/// without GLX into an error that says so.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private nint display;

    private X11Display(nint display) => this.display = display;

    /// <summary>
    /// Connects to the display and asks it for GLX. The connection is kept until <see cref="Dispose"/>, so that it is
    /// not the one whose closing makes the server refuse the window's own connection.
    /// </summary>
    /// <returns>Null when the display can take a window (or there is no X display to check), else why it cannot.</returns>
    public static string? Check(string? displayName, out X11Display? connection)
    {
        connection = null;
        if (string.IsNullOrEmpty(displayName))
            return null;
        nint display = 0;
        try
        {
            // An X server (Xvfb, at least) now and then refuses a connection made the moment after another closed, as
            // when one window follows another; only a display that keeps refusing is reported.
            for (int attempt = 1; (display = XOpenDisplay(displayName)) == 0 && attempt < 5; attempt++)
                Thread.Sleep(5 << attempt);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the windowing library has no X display to fail on: it reports its own error.
            return null;
        }
        if (display == 0)
            return $"The X display \"{displayName}\" could not be opened; is the X server (or Xvfb) running, and may this user connect to it?";
        connection = new X11Display(display);
        // Asked of the server through the X library alone, so that the GL library sets up nothing for this connection.
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            connection.Dispose();
            connection = null;
            return $"The X display \"{displayName}\" has no OpenGL (GLX) support, which the window needs.";
        }
        return null;
    }

    public void Dispose()
    {
        if (display != 0)
            _ = XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
