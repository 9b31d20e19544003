using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>A test that needs a display (Xvfb in CI); skipped, not passed, without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowScene.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}
