using System.Runtime.InteropServices;

namespace Kesta.Engine.Raylib.Window;

/// <summary>
/// Moves the window's GL context from the thread that opened the window to the one that draws. The windowing
/// library keeps its GL library loaded, so these calls reach the same instance it uses.
/// </summary>
internal static partial class GlxContext
{
    private const string Library = "libGLX.so.0";

    internal readonly record struct Current(nint Display, nint Drawable, nint Context);

    /// <summary>Takes the context off the calling thread; false when there is no GLX context to hand over.</summary>
    public static bool Release(out Current current)
    {
        current = default;
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            current = new Current(glXGetCurrentDisplay(), glXGetCurrentDrawable(), glXGetCurrentContext());
            if (current.Display == 0 || current.Context == 0)
                return false;
            return glXMakeCurrent(current.Display, 0, 0) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Makes a released context current on the calling thread.</summary>
    public static bool Adopt(Current current) =>
        current.Context != 0 && glXMakeCurrent(current.Display, current.Drawable, current.Context) != 0;

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentContext();

    [LibraryImport(Library)]
    private static partial int glXMakeCurrent(nint display, nint drawable, nint context);
}
