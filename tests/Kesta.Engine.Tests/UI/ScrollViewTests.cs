/*
 * Tests a scroll view through dragging, coasting, the wheel, hit testing and drawing. MakeList
 * builds a 400-high viewport over 1,000 of content, so the content's anchored y runs from 0 at the
 * top of the list to 600 at its end. Tests move the runtime's pointer, step frame by frame, and
 * read that offset, the rows' click counts or a built render frame. Screen y grows upwards, so
 * dragging up raises the offset and shows later rows.
 */
using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.UI;

public sealed class ScrollViewTests : UiFixture
{
    private static readonly Vector2 Centre = new(540, 1200);

    /// <summary>A 400 x 400 viewport at the screen centre with a 1,000-tall list of ten 100-tall rows, top row at the top.</summary>
    private ScrollView MakeList(ScrollMovement movement, out LayoutRect content, out ClickCounter[] rows)
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var view = Add<Image>(canvas, "view", new Vector2(400, 400));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var c = new SceneObject("content", layout: true).LayoutRect!;
        c.SetParent(view.Transform, false);
        // Both anchors sit on the viewport's top edge and the pivot is at the content's top. That
        // makes the anchored y 0 when the first row is at the top, and the zero size delta gives
        // the content the viewport's width.
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(1, 1);
        c.Pivot = new Vector2(0.5f, 1);
        c.SizeDelta = new Vector2(0, 0);
        var list = c.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Lets the content grow to its ten rows, 10 * 100 = 1,000. Its size delta sets no height
        // of its own.
        list.FitHeightToContent = true;
        rows = new ClickCounter[10];
        for (int i = 0; i < 10; i++)
        {
            var row = Add<Image>(list, "row" + i, new Vector2(400, 100));
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            // A different red for each row lets the drawing test tell from vertex colours which
            // rows were drawn.
            row.Color = new Color(0.1f * i, 0.5f, 0.5f);
            rows[i] = row.SceneObject.AddComponent<ClickCounter>();
        }
        scroll.Content = c;
        scroll.MovementType = movement;
        // Off so that a drag ends exactly where the pointer let go. The coasting test turns it on
        // again.
        scroll.Inertia = false;
        content = c;
        // Runs the layout, so callers get content and rows that already have their sizes and
        // places.
        Runtime.Step();
        return scroll;
    }

    private void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        var pointer = PointerInput.For(Runtime);
        pointer.Press(from);
        Runtime.Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast matters: with integers i / steps would be 0 until the last step, and the
            // drag would become a single jump.
            pointer.Position = Vector2.Lerp(from, to, i / (float)steps);
            Runtime.Step();
        }
        pointer.Release(to);
        Runtime.Step();
    }

    [Fact]
    public void A_clamped_list_stops_at_both_ends_and_a_drag_on_a_row_makes_no_click()
    {
        var scroll = MakeList(ScrollMovement.Clamped, out var content, out var rows);
        Assert.Equal(1000f, content.Size.Y, 2);

        Drag(Centre, Centre - new Vector2(0, 300));    // pulling down at the top: nothing to show above
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Drag(Centre, Centre + new Vector2(0, 250));
        // The content follows the pointer one to one, with no distance lost at the start of the
        // drag.
        Assert.Equal(250f, content.AnchoredPosition.Y, 2);
        Drag(Centre, Centre + new Vector2(0, 900));    // past the bottom: 1,000 - 400 is as far as it goes
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        // The drags began over the list's rows, and a press that turns into a drag must not count
        // as a click.
        Assert.All(rows, r => Assert.Equal(0, r.Clicks));
        // Normalized y is 0 at the end of the list, here at offset 600 of 600.
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_list_gives_way_past_the_edge_and_springs_back_when_let_go()
    {
        var scroll = MakeList(ScrollMovement.Elastic, out var content, out _);
        var pointer = PointerInput.For(Runtime);
        pointer.Press(Centre);
        Runtime.Step();
        pointer.Position = Centre - new Vector2(0, 300);
        Runtime.Step();
        // Negative because the content was pulled down, below its resting place at the top.
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -299f, -1f);            // follows, but less than the pointer moved
        pointer.Release(Centre - new Vector2(0, 300));
        Runtime.Step(); 
        for (int i = 0; i < 60; i++) Runtime.Step();   // one second at 60 frames a second
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void Let_go_while_moving_the_list_coasts_on_slows_down_and_stops()
    {
        var scroll = MakeList(ScrollMovement.Elastic, out var content, out _);
        scroll.Inertia = true;
        var pointer = PointerInput.For(Runtime);
        pointer.Press(Centre);
        Runtime.Step();
        for (int i = 1; i <= 4; i++)
        {
            pointer.Position = Centre + new Vector2(0, 30 * i);    // 30 px a frame: 1,800 px a second
            Runtime.Step();
        }
        // Releases at the pointer's present place, so the release adds no movement of its own to
        // the speed.
        pointer.Release(pointer.Position);
        Runtime.Step();
        float released = content.AnchoredPosition.Y;
        Runtime.Step();
        float a = content.AnchoredPosition.Y - released;
        // Ten frames pass between the two measurements, so b is taken eleven frames after a. It
        // must be smaller than a but still above 0: slowing down, not yet stopped.
        for (int i = 0; i < 10; i++) Runtime.Step();
        float before = content.AnchoredPosition.Y;
        Runtime.Step();
        float b = content.AnchoredPosition.Y - before;
        Assert.True(a > 5f && b > 0f && b < a, $"coasting {a} then {b}");
        for (int i = 0; i < 600; i++) Runtime.Step();
        // After another 600 frames the velocity must be exactly zero. A remainder that merely kept
        // shrinking would not pass.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 600f);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_stays_within_the_ends()
    {
        var scroll = MakeList(ScrollMovement.Elastic, out var content, out _);
        scroll.ScrollSensitivity = 50;
        var pointer = PointerInput.For(Runtime);
        pointer.Position = Centre;
        pointer.Scroll(new Vector2(0, -3));            // towards the user: show what is below
        Runtime.Step();
        // Three notches at 50 each. A negative wheel y raises the offset.
        Assert.Equal(150f, content.AnchoredPosition.Y, 2);
        // Ten notches back would lead to 150 - 500 = -350. The wheel stops at 0 even though this
        // list is elastic for drags.
        pointer.Scroll(new Vector2(0, 10));
        Runtime.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_row_outside_the_viewport_is_neither_hit_nor_drawn()
    {
        MakeList(ScrollMovement.Clamped, out _, out var rows);
        // Row 5 lies 500..600 below the viewport's top, outside it; the viewport ends 200 below the centre.
        var underRow5 = Centre - new Vector2(0, 200 + 150);
        // At y = 850 this is 550 below the viewport's top at 1400, the middle of row 5, and 150
        // below its lower edge.
        Click(underRow5);
        Assert.All(rows, r => Assert.Equal(0, r.Clicks));
        Click(Centre + new Vector2(0, 150));           // row 0, inside
        Assert.Equal(1, rows[0].Clicks);

        var frame = new RenderFrame();
        // Builds the frame directly from the runtime's present state, so the mesh can be examined
        // without a screen.
        new RenderFrameBuilder().Build(Runtime, frame);
        var colours = new HashSet<Color>();
        foreach (var v in frame.UiMesh.Vertices) colours.Add(v.Color);
        for (int i = 0; i < 10; i++)
            Assert.Equal(i < 4, colours.Contains(rows[i].GetComponent<Image>()!.Color)); // rows 0..3 show
        // The first draw is left out because the viewport's own image need not be clipped; the
        // draws after it must be.
        Assert.All(frame.UiDraws.Skip(1), d => Assert.True(d.Clipped));
        var clip = frame.UiDraws[^1].Clip;
        // Left 540 - 200 = 340 and bottom 1200 - 200 = 1000, with the viewport's width and height.
        Assert.Equal(new Rect(340, 1000, 400, 400), clip);
    }

    [Fact]
    public void A_graphic_that_is_not_maskable_draws_whole_outside_its_viewport()
    {
        MakeList(ScrollMovement.Clamped, out _, out var rows);
        var badge = rows[7].GetComponent<Image>()!;
        // The rows use a green of 0.5, so a green of 0.9 cannot be mistaken for another row in the
        // vertex search.
        badge.Color = new Color(0.1f, 0.9f, 0.3f, 1f);
        // Row 7 begins 700 below the viewport's top, well past its 400, so it can be drawn only if
        // it escapes the clipping.
        badge.Maskable = false;
        var frame = new RenderFrame();
        new RenderFrameBuilder().Build(Runtime, frame);
        bool shown = false;
        foreach (var v in frame.UiMesh.Vertices) shown |= v.Color == badge.Color;
        Assert.True(shown, "row 7 lies outside the viewport and still shows");
        // No clip rectangle for the badge, while row 0 in the same list still has one, so the flag
        // affects its own graphic alone.
        Assert.Null(badge.GetClipRect(null));
        Assert.NotNull(rows[0].GetComponent<Image>()!.GetClipRect(null));
        Assert.Contains(frame.UiDraws, d => !d.Clipped);
    }
}
