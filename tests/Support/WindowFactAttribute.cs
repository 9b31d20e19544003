using System.Runtime.CompilerServices;
using Xunit;

namespace Kesta.Testing;

/// <summary>Whether a test can open a real window here; the one check behind every window test's skip.</summary>
internal static class DisplayCheck
{
    /// <summary>Null where a display is set; otherwise the reason a window test is skipped, not passed.</summary>
    public static string? SkipReason =>
        Environment.GetEnvironmentVariable("DISPLAY") is null or ""
            ? "no display (DISPLAY is unset): run under xvfb-run, as ./kesta test does"
            : null;
}

/// <summary>A test that opens a real window: reported as skipped, with the reason, where there is no display.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) => Skip = DisplayCheck.SkipReason;
}

/// <summary>A table of cases that opens a real window: skipped, with the reason, where there is no display.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) => Skip = DisplayCheck.SkipReason;
}
