using System.Runtime.InteropServices;

namespace Kesta.App.Commands;

/// <summary>Makes Ctrl+C and <c>kill -INT</c> reach the commands however the process was started.</summary>
internal static class Interrupts
{
    private const int SIGINT = 2;
    private const nint SIG_DFL = 0;

    /// <summary>
    /// A shell starts a background job with SIGINT ignored, and the runtime installs no handler for a signal it finds
    /// ignored, so neither a console event nor a signal registration would ever see one. Restoring the default
    /// before the runtime first looks lets the commands' own handlers (quit the game, stop the server) run.
    /// </summary>
    public static void Restore()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            _ = signal(SIGINT, SIG_DFL);
    }

    // Blittable arguments only: no marshalling code is generated, so no unsafe code is needed.
    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint signal(int signum, nint handler);
}
