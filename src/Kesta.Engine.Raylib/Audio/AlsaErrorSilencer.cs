using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kesta.Engine.Raylib.Audio;

/// <summary>
/// ALSA's library prints its own errors to standard error while the sound device is being looked for (a dozen
/// lines on a machine without a sound card). The host says what matters in one warning of its own, so ALSA's
/// error printer is replaced by one that prints nothing. Where ALSA is not installed there is nothing to do.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
            return;
        installed = true;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: the sound library will not find it either, and prints nothing of it.
        }
    }

    // The handler is variadic in C; the extra arguments are never read, which is safe for a callee on every
    // calling convention .NET runs on under Linux.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
