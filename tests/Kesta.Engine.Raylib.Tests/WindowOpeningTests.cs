using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Raylib.Window;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>A window opened on its own thread before the engine starts draws on the main thread as one opened there.</summary>
public sealed class WindowOpeningTests
{
    [WindowFact]
    public void A_window_opened_early_on_another_thread_draws_the_first_frame_on_this_one()
    {
        using var scene = new WindowScene(openEarly: true);
        var box = new Kesta.Engine.Scene.SceneObject("Box", layout: true);
        box.Transform.SetParent(scene.Canvas.Transform, false);
        box.LayoutRect!.SizeDelta = new Vector2(100, 100);
        box.AddComponent<Image>().Color = new Color(1f, 0f, 0f);

        var shot = scene.Shot();
        Assert.True(Pixels.Near(shot.At(200, 400), 255, 0, 0), $"box at the centre: {shot.At(200, 400)}");
        Assert.True(Pixels.Near(shot.At(20, 20), 0, 0, 0), $"screen outside it: {shot.At(20, 20)}");
        // Drawing goes on frame after frame from this thread.
        Assert.True(Pixels.Near(scene.Shot().At(200, 400), 255, 0, 0));
    }

    [WindowFact]
    public void A_window_opened_early_and_never_started_closes_on_dispose()
    {
        var backend = new RaylibBackend(new RaylibBackendOptions { Hidden = true });
        backend.BeginOpen(400, 800);
        backend.Dispose();
        Assert.False(backend.Started);
        // A window can open again in this process afterwards.
        using var scene = new WindowScene(openEarly: true);
        scene.Shot();
    }
}
