using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>Skipped where no display can be opened (./kesta test runs under Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowScene.HasDisplay) Skip = "needs a display: run under xvfb-run (./kesta test does)";
    }
}
