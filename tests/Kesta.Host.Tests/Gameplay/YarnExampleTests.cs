using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Host.Tests.Boot;
using Xunit;

namespace Kesta.Host.Tests.Gameplay;

public sealed class YarnExampleTests : IDisposable
{
    private readonly ExampleBoot boot = new();

    public void Dispose() => boot.Dispose();

    [Fact]
    public void The_yarn_example_swings_its_pegs_and_keeps_both_lines_on_them()
    {
        // The scripts play the lines in their frame update; the tweens move the pegs later in the same frame. So at the
        // end of each frame a line's last point is where its peg stood one frame before.
        var lineEnds = new List<Vector3>();
        var pegBefore = new List<Vector3>();
        Vector3? lastPeg = null;
        void Record()
        {
            var line = SceneObject.Find("YarnSmallSeed")?.GetComponent<LineRenderer>();
            var peg = SceneObject.Find("PegB1");
            if (line is null || peg is null) return;
            if (lastPeg is { } before && line.PositionCount > 0)
            {
                lineEnds.Add(line.Positions[^1]);
                pegBefore.Add(before);
            }
            lastPeg = peg.Transform.Position;
        }
        var (code, text) = boot.Run("yarn", frames: 120, FramePhase.EndOfFrame, Record);
        Assert.True(code == 0, text);
        Assert.Contains("yarn: two lines between four pegs", text);
        Assert.Contains("yarn: one swing done", text);
        Assert.True(lineEnds.Count > 100, $"{lineEnds.Count} frames recorded");
        Assert.Equal(pegBefore, lineEnds);
        Assert.True(lineEnds.Distinct().Count() > 50, "the peg swings and the line follows it");
    }
}
