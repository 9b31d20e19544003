using Xunit;

namespace Kesta.Testing;

/// <summary>A test that opens a real window: reported as skipped, with the reason, where there is no display.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            Skip = "no display (DISPLAY is unset): run under xvfb-run, as ./kesta test does";
    }
}
