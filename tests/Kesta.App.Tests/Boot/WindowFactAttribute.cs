using Xunit;

namespace Kesta.App.Tests.Boot;

/// <summary>A test that opens a real window: reported as skipped, not passed, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            Skip = "no display: run under xvfb-run (./kesta test does)";
    }
}
