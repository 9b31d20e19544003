using System.Runtime.InteropServices;

namespace Kesta.Engine.Raylib.Window;

/// <summary>
/// The mouse buttons as the X server saw them, every press and release in order, read on a connection of our own.
/// The windowing library keeps only whether a button is down when it is asked once a frame, so a press and release
/// that both land between two frames (a quick click, a click from a test tool) leave no trace there. Raw input
/// events (the X input extension, version 2) are sent to any client that asks, next to the normal delivery, so
/// reading them takes nothing from the window's own connection.
/// </summary>
/// <remarks>
/// Raw events name no window and carry no position: the backend takes the presses that come while its window has
/// the pointer and the focus, at the pointer's position of the frame.
/// </remarks>
internal sealed partial class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private nint display;
    private readonly int opcode;
    private readonly nint root;

    private X11RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = XDefaultRootWindow(display);
    }

    /// <summary>A reader of the raw button events of the display DISPLAY names, or null where there is none to read.</summary>
    public static X11RawButtons? Open()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        nint d;
        try
        {
            d = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (d == 0) return null;
        try
        {
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0) { _ = XCloseDisplay(d); return null; }
            // 2.1 or later: raw events then come during a grab too (the window holds one from press to release).
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) { _ = XCloseDisplay(d); return null; }
            var reader = new X11RawButtons(d, op);
            Span<byte> mask = stackalloc byte[4];
            mask.Clear();
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            unsafe
            {
                fixed (byte* m = mask)
                {
                    var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = mask.Length, Mask = (nint)m };
                    _ = XISelectEvents(d, reader.root, ref em, 1);
                }
            }
            _ = XFlush(d);
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>Hands every button press (true) and release (false) that has come since the last call, in order.</summary>
    public void Read(Action<int, bool> onButton)
    {
        if (display == 0) return;
        Span<long> ev = stackalloc long[24];
        while (XPending(display) > 0)
        {
            unsafe
            {
                fixed (long* e = ev)
                {
                    _ = XNextEvent(display, (nint)e);
                    // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (64-bit layout).
                    byte* b = (byte*)e;
                    if (*(int*)b != GenericEvent || *(int*)(b + 32) != opcode) continue;
                    int type = *(int*)(b + 36);
                    if (type is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
                    if (XGetEventData(display, (nint)e) == 0) continue;
                    try
                    {
                        // XIRawEvent: detail (the button) at 56.
                        byte* raw = (byte*)*(nint*)(b + 48);
                        onButton(*(int*)(raw + 56), type == XI_RawButtonPress);
                    }
                    finally
                    {
                        XFreeEventData(display, (nint)e);
                    }
                }
            }
        }
    }

    public void Dispose()
    {
        if (display != 0) _ = XCloseDisplay(display);
        display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    private static partial int XPending(nint display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(nint display, nint ev);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
