/*
 * Drives the UI event path with simulated pointer input and checks which object ends up with the
 * click. A test builds an event system, a canvas and some targets, queues presses and releases on
 * the runtime's pointer, and steps the runtime so that the event system handles them. ClickCounter
 * components record how many clicks arrived and the data of the last one. Nothing is delivered
 * until the runtime steps, so assertions about clicks come after a step. xUnit creates a new
 * instance per test, which gives each test its own runtime.
 */
using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.UI;

public sealed class EventSystemTests : UiFixture
{
    /// <summary>
    /// Half of the 1080 x 2400 screen. Add anchors at the parent's centre, so an element with no
    /// offset on a canvas lies around this point.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 1200);

    [Fact]
    public void A_click_on_an_image_reaches_its_handler_with_press_and_hit_data()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas, "button", new Vector2(200, 100));
        var counter = image.SceneObject.AddComponent<ClickCounter>();

        // The image spans x 440 to 640 and y 1150 to 1250, so (630, 1160) is 10 px inside two of
        // its edges. An off-centre point also shows that the real press position is reported, not
        // the object's centre.
        Click(Centre + new Vector2(90, -40));

        Assert.Equal(1, counter.Clicks);
        Assert.Equal(Centre + new Vector2(90, -40), counter.Last!.PressPosition);
        Assert.Same(image.SceneObject, counter.Last.PointerCurrentRaycast.SceneObject);
        // At x = 650 this is 10 px past the right edge, so the count has to stay at 1.
        Click(Centre + new Vector2(110, 0)); // just outside
        Assert.Equal(1, counter.Clicks);
    }

    // Two click targets 400 px apart either side of the centre: a on the left, b on the right.
    private static (ClickCounter A, ClickCounter B) TwoTargets()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        // Target a covers x 290 to 390 and b covers 690 to 790, so the offsets of 200 used by the
        // tests hit their middles.
        return (Add<Image>(canvas, "a", new Vector2(100, 100), new Vector2(-200, 0)).SceneObject.AddComponent<ClickCounter>(),
            Add<Image>(canvas, "b", new Vector2(100, 100), new Vector2(200, 0)).SceneObject.AddComponent<ClickCounter>());
    }

    [Fact]
    public void Press_and_release_on_different_objects_is_no_click()
    {
        var (a, b) = TwoTargets();
        var pointer = PointerInput.For(Runtime);
        pointer.Press(Centre + new Vector2(-200, 0));
        // This step puts the press and the release in different frames. Without it the test would
        // repeat the single-frame case below.
        Runtime.Step();
        pointer.Release(Centre + new Vector2(200, 0));
        Runtime.Step();
        Assert.Equal((0, 0), (a.Clicks, b.Clicks));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_make_one_click_where_they_happened()
    {
        var (a, b) = TwoTargets();
        var pointer = PointerInput.For(Runtime);
        // Between two frames: a quick click on a, then the pointer moves on over b.
        pointer.Press(Centre + new Vector2(-200, 0));
        pointer.Release(Centre + new Vector2(-200, 0));
        // Moving on after the release leaves the pointer over b when the frame is handled. An
        // implementation that looked only at the final position would credit b or lose the click.
        pointer.Position = Centre + new Vector2(200, 0);
        Runtime.Step();
        Assert.Equal((1, 0), (a.Clicks, b.Clicks));
        Assert.Equal(Centre + new Vector2(-200, 0), a.Last!.PressPosition);
        // Hovering follows the pointer's latest position, while the click above used the positions
        // stored with its events.
        Assert.Same(b.SceneObject, EventSystem.Current!.PointerOverObject);
        // The events were this frame's: the next frame has none, and makes no second click.
        Runtime.Step();
        Assert.Empty(pointer.Events);
        Assert.Equal((1, 0), (a.Clicks, b.Clicks));

        // A press on a and a release on b within one frame are no click, as they are over two frames.
        pointer.Press(Centre + new Vector2(-200, 0));
        pointer.Release(Centre + new Vector2(200, 0));
        Runtime.Step();
        // The 1 is still the first click; neither target gained one.
        Assert.Equal((1, 0), (a.Clicks, b.Clicks));
    }

    [Fact]
    public void A_click_on_a_child_without_a_handler_reaches_the_parents_handler_and_a_button()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var panel = Add<Image>(canvas, "panel", new Vector2(400, 400));
        var button = panel.SceneObject.AddComponent<Button>();
        int clicked = 0;
        button.Clicked += () => clicked++;
        // The label is a child of the panel and covers its centre, so it is what the click hits.
        // It has no click handler, and the event has to climb to the panel's Button.
        Add<Image>(panel, "label", new Vector2(100, 50));
        Click(Centre);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void An_image_without_the_raycast_target_flag_is_ignored()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var below = Add<Image>(canvas, "below", new Vector2(300, 300)).SceneObject.AddComponent<ClickCounter>();
        var cover = Add<Image>(canvas, "cover", new Vector2(300, 300));
        // The cover is the later sibling and has the same size, so it would take the click if it
        // still counted as a target. Its counter stays at 0 to prove that it was passed over.
        cover.RaycastTarget = false;
        var coverCounter = cover.SceneObject.AddComponent<ClickCounter>();
        Click(Centre);
        Assert.Equal((1, 0), (below.Clicks, coverCounter.Clicks));
        // Only the uncovered part of the lower image counts as a hit for the canvas's raycaster.
        var data = new PointerEventData(EventSystem.Current) { Position = Centre + new Vector2(200, 0) };
        // The list is borrowed from a pool and filled by the raycaster, so it must not be used
        // after it is released below.
        var hits = ListPool<RaycastResult>.Get();
        canvas.GetComponent<GraphicRaycaster>()!.Raycast(data, hits);
        // The point is at x = 740, 50 px beyond the right edge of both images (390 to 690), so
        // neither may be reported.
        Assert.Empty(hits);
        ListPool<RaycastResult>.Release(hits);
    }

    [Fact]
    public void A_raycast_filter_that_refuses_the_point_lets_the_click_through_to_the_graphic_below()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var below = Add<Image>(canvas, "below", new Vector2(300, 300)).SceneObject.AddComponent<ClickCounter>();
        var overlay = Add<Image>(canvas, "overlay", new Vector2(1080, 2400));
        var overlayCounter = overlay.SceneObject.AddComponent<ClickCounter>();
        // The filter sits on a parent of the overlay: parents are consulted too.
        var holder = new SceneObject("holder", layout: true);
        holder.Transform.SetParent(canvas.Transform, false);
        // Anchors from zero to one with no size delta stretch the holder over the whole canvas, so
        // the overlay centred in it still covers the screen.
        holder.LayoutRect!.AnchorMin = Vector2.Zero;
        holder.LayoutRect.AnchorMax = Vector2.One;
        holder.LayoutRect.SizeDelta = Vector2.Zero;
        overlay.Transform.SetParent(holder.Transform, false);
        // The filter accepts x >= 540. The two clicks below are at 490 and 590, one on either side
        // of that limit.
        holder.AddComponent<RefuseLeftOf>().X = 540;

        Click(Centre + new Vector2(-50, 0)); // refused: reaches the image below
        Click(Centre + new Vector2(50, 0));  // accepted: the overlay takes it
        Assert.Equal((1, 1), (below.Clicks, overlayCounter.Clicks));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_wins_whatever_the_creation_order()
    {
        MakeEventSystem();
        // The high canvas is created first, so a rule that favoured the latest canvas would pick
        // the wrong one here.
        var high = MakeCanvas("high", sortingOrder: 10);
        var low = MakeCanvas("low", sortingOrder: 1);
        var onHigh = Add<Image>(high, "onHigh", new Vector2(200, 200)).SceneObject.AddComponent<ClickCounter>();
        var onLow = Add<Image>(low, "onLow", new Vector2(200, 200)).SceneObject.AddComponent<ClickCounter>();
        Click(Centre);
        Assert.Equal((1, 0), (onHigh.Clicks, onLow.Clicks));
        // Raising 1 to 20 puts this canvas above the other's 10. The new order has to count at the
        // next click, with no canvas rebuilt.
        low.SortingOrder = 20;
        Click(Centre);
        Assert.Equal((1, 1), (onHigh.Clicks, onLow.Clicks));
    }

    [Fact]
    public void A_physics_raycaster_click_on_a_collider_reaches_the_objects_click_handler_and_the_ui_wins_over_it()
    {
        MakeEventSystem();
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        camObj.AddComponent<PhysicsRaycaster>();
        var box = new SceneObject("box");
        box.AddComponent<BoxCollider>();
        var boxClicks = box.AddComponent<ClickCounter>();
        var hidden = new SceneObject("hidden") { Layer = 4 };
        hidden.Transform.Position = new Vector3(3, 0, 0);
        hidden.AddComponent<BoxCollider>();
        var hiddenClicks = hidden.AddComponent<ClickCounter>();
        // Clears bit 4 and keeps the other bits, so the camera sees the box but not the object on
        // layer 4.
        cam.CullingMask = ~(1 << 4);

        var screenOfBox = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(540, screenOfBox.X, 1);
        Click(new Vector2(screenOfBox.X, screenOfBox.Y));
        Assert.Equal(1, boxClicks.Clicks);
        // The camera is 10 units from the box's centre and the near face is half a unit closer: 10
        // - 0.5 = 9.5.
        Assert.Equal(9.5f, boxClicks.Last!.PointerCurrentRaycast.Distance, 3);

        // Aims straight at the hidden collider, so the culling mask is what keeps its count at 0.
        var p = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        Click(new Vector2(p.X, p.Y));
        Assert.Equal(0, hiddenClicks.Clicks);

        // The canvas is added this late so that the two clicks before it test physics alone. Its
        // image covers the screen centre, where the box is also drawn, and the box's count must
        // stay at 1.
        var canvas = MakeCanvas();
        var over = Add<Image>(canvas, "over", new Vector2(100, 100)).SceneObject.AddComponent<ClickCounter>();
        Click(new Vector2(screenOfBox.X, screenOfBox.Y));
        Assert.Equal((1, 1), (boxClicks.Clicks, over.Clicks));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_later_clicks_still_work()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas, "b", new Vector2(200, 200));
        var button = image.SceneObject.AddComponent<Button>();
        int ok = 0;
        button.Clicked += () => throw new InvalidOperationException("boom");
        // Subscribed after the throwing handler on purpose. A plain multicast call would stop at
        // the exception and leave ok at 0, so the count of 2 needs the handlers to be isolated
        // from each other as well as the clicks.
        button.Clicked += () => ok++;
        var sink = new MemoryLogSink();
        Kesta.Engine.Logging.Log.AddSink(sink);
        try
        {
            Click(Centre);
            Click(Centre);
        }
        finally
        {
            // The log is static and outlives this test, so the sink is removed even when a click
            // throws.
            Kesta.Engine.Logging.Log.RemoveSink(sink);
        }
        Assert.Equal(2, ok);
        Assert.Contains(sink.Entries, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void One_event_system_is_current_and_the_next_takes_over_when_it_goes()
    {
        var first = MakeEventSystem();
        var second = MakeEventSystem();
        var canvas = MakeCanvas();
        var counter = Add<Image>(canvas, "img", new Vector2(100, 100)).SceneObject.AddComponent<ClickCounter>();
        Assert.Same(first, EventSystem.Current);
        Click(Centre);
        Assert.Equal(1, counter.Clicks); // not two: only the current one processes the pointer
        first.Enabled = false;
        // Checked before any step: the takeover happens as soon as the first system is disabled,
        // without waiting for a frame.
        Assert.Same(second, EventSystem.Current);
        Click(Centre);
        // One more than before, so the second system now handles the pointer, and handles it once.
        Assert.Equal(2, counter.Clicks);
    }
}
