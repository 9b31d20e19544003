using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Host.Tests.Boot;
using Xunit;

namespace Kesta.Host.Tests.UI;

/// <summary>examples/ui booted as content: its script exports the screen, masks Play and ends the guided step when Play is pressed through it.</summary>
public sealed class UiExampleTests : IDisposable
{
    private readonly ExampleBoot boot = new();

    public void Dispose() => boot.Dispose();

    [Fact]
    public void The_ui_example_exports_its_screen_and_a_press_on_Play_through_the_mask_ends_the_step()
    {
        var originAfter = new Vector4(-1);
        int frame = 0;
        void Drive(EngineRuntime r)
        {
            // Counted from the first frame the script's screen exists.
            if (frame == 0 && SceneObject.Find("Overlay") is null)
                return;
            frame++;
            var pointer = PointerInput.For(r);
            // Play's centre on the 811 x 1800 design screen.
            var play = new Vector2(r.Screen.Width / 2f, r.Screen.Height / 2f - 250);
            switch (frame)
            {
                case 5: pointer.Press(play); break;
                case 6: pointer.Release(play); break;
                case 8: originAfter = SceneObject.Find("Overlay")!.GetComponent<RawImage>()!.Material.GetVector("_Origin"); break;
            }
        }
        var (code, text) = boot.Run("ui", frames: 30, FramePhase.AfterPoll, () => Drive(EngineRuntime.RequireCurrent()));
        Assert.True(code == 0, text);
        Assert.Contains("ui: nested Backdrop,Overlay,Play,Safe,root | flat Backdrop,Caption,Overlay,Play,Safe,Title,root | play Caption,button,gameObject,image,layoutRect,transform", text);
        Assert.Contains("ui: reachability 1, screen 811 x 1800, over the canvas at the button: true", text);
        Assert.Single(text.Split('\n'), l => l.Contains("ui: Play pressed", StringComparison.Ordinal));
        Assert.Equal(Vector4.Zero, originAfter);
    }
}
