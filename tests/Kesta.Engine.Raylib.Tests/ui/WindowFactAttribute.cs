using Xunit;

namespace Kesta.Engine.Raylib.Tests.ui;

/// <summary>A test that opens a window: skipped, and reported as skipped, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowScene.HasDisplay)
            Skip = "no display: run under Xvfb (./kesta test does)";
    }
}
