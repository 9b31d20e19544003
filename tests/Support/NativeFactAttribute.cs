using System.Runtime.CompilerServices;
using Xunit;

namespace Kesta.Testing;

/// <summary>
/// A test of the native executable: reported as skipped, with the reason, where it was not built (KESTA_NATIVE=0, or
/// a test run without `./kesta build`), or, for a window test, where there is no display.
/// </summary>
internal sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute(
        bool window = false, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!File.Exists(KestaProcess.NativeExecutable))
            Skip = "the native executable is not built (" + KestaProcess.NativeExecutable + "): ./kesta build makes it";
        else if (window)
            Skip = DisplayCheck.SkipReason;
    }
}
