using System.Runtime.InteropServices;

namespace Kesta.Engine.Raylib.Window;

/// <summary>
/// Loads the GL driver's libraries on a thread of their own while the windowing library sets itself up on the
/// window's thread (its input method reads the locale's compose tables first), so that creating the window's context
/// finds the driver, and the compiler library under it, already loaded and relocated. Loading them again later is a
/// look-up; a library that is not where it is looked for is left to the window's own load.
/// </summary>
internal static class GlDriverPreload
{
    public static void Start()
    {
        if (!OperatingSystem.IsLinux())
            return;
        new Thread(Load) { IsBackground = true, Name = "gl driver load" }.Start();
    }

    private static void Load()
    {
        NativeLibrary.TryLoad("libGLX.so.0", out _);
        NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
        foreach (var dir in DriverFolders())
        {
            // The software driver: what a virtual display uses, and on Mesa's one-library builds the same file as
            // the hardware drivers, so the same load.
            var path = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(path))
            {
                NativeLibrary.TryLoad(path, out _);
                return;
            }
        }
    }

    private static IEnumerable<string> DriverFolders()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } set)
            foreach (var dir in set.Split(':', StringSplitOptions.RemoveEmptyEntries))
                yield return dir;
        string triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.X86 => "i386-linux-gnu",
            _ => "x86_64-linux-gnu",
        };
        yield return $"/usr/lib/{triplet}/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }
}
