using System.Runtime.CompilerServices;
using Xunit;

namespace Kesta.Testing;

/// <summary>A test that starts an X server of its own: reported as skipped where Xvfb is not installed.</summary>
internal sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux() || !Xvfb.Installed)
            Skip = "Xvfb is not installed (the xvfb package, which ./kesta test installs)";
    }
}
