/*
 * Sends a real mouse click through the X server and checks that a press and release falling
 * between two frames are both reported in the next one. The test opens its own X connection beside
 * the window's, moves the pointer until PointerInput reports the target, then clicks and steps the
 * runtime.
 */
using Kesta.Testing;
using System.Numerics;
using System.Runtime.InteropServices;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Raylib.Window;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>The window's mouse as the X server delivers it, driven by the X test extension (as xdotool does).</summary>
public sealed partial class PointerWindowTests
{
    private static readonly DeviceProfile Small = new() { Name = "small", Width = 400, Height = 800, SafeArea = new Rect(0, 0, 400, 800) };

    [WindowFact]
    public void A_press_and_release_between_two_frames_both_reach_the_pointer_queue_in_one_frame()
    {
        // The height limit equals the device's height, so window and screen pixels match one to
        // one.
        var backend = new RaylibBackend(new RaylibBackendOptions { FixedStep = 1.0 / 60, MaxWindowHeight = 800 });
        using var runtime = new EngineRuntime(new RuntimeOptions { Device = Small }, backend);
        nint x = XOpenDisplay(null);
        // Checked before the try, so the finally closes only a connection that opened.
        Assert.NotEqual(0, x);
        try
        {
            var pointer = PointerInput.For(runtime);
            // Into the window, which shows the whole phone screen at its own size (asked again until the window has
            // settled where it is placed).
            for (int i = 0; i < 60 && pointer.Position != new Vector2(200, 500); i++)
            {
                // Motion is in root-window coordinates, hence the added window position. Window y
                // 300 from the top is screen y 800 - 300 = 500. The next round's Step picks the
                // motion up.
                runtime.Step();
                var window = RL.GetWindowPosition();
                XTestFakeMotionEvent(x, -1, (int)window.X + 200, (int)window.Y + 300, 0);
                XSync(x, false);
                Thread.Sleep(5);
            }
            Assert.Equal(new Vector2(200, 500), pointer.Position);
            // Both halves of the click land before the next frame polls.
            XTestFakeButtonEvent(x, 1, true, 0);
            XTestFakeButtonEvent(x, 1, false, 0);
            // XSync waits until the server has processed both requests; false keeps queued events.
            XSync(x, false);
            var seen = new List<string>();
            for (int i = 0; i < 30 && seen.Count < 2; i++)
            {
                Thread.Sleep(5);
                runtime.Step();
                // The frame index is part of the text, so a release arriving one frame late reads
                // Release@1 and fails.
                foreach (var e in pointer.Events)
                    if (e.Kind != PointerEventKind.Move) seen.Add(e.Kind + "@" + i);
            }
            Assert.Equal(["Press@0", "Release@0"], seen);
            Assert.All(pointer.Events, e => Assert.Equal(new Vector2(200, 500), e.Position));
            Assert.False(pointer.IsPressed);
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    /// <summary>
    /// The ulong delay matches C's unsigned long where that is 64 bits, as on 64-bit Linux.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
