using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>A table of cases that needs a display (Xvfb in CI); skipped, not passed, without one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowScene.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}
