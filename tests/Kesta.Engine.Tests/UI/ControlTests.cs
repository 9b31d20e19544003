using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.UI;

public sealed class ControlTests : UiFixture
{
    private static readonly Vector2 Centre = new(540, 1200);

    /// <summary>
    /// Builds a slider 400 px wide around Centre with a range of 0 to 100, so 4 px are one unit.
    /// The click counter sits on the same object and shows whether a press ended as a click or as a
    /// drag.
    /// </summary>
    private Slider MakeSlider(out ClickCounter clicks)
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas, "slider", new Vector2(400, 40));
        clicks = image.SceneObject.AddComponent<ClickCounter>();
        var slider = image.SceneObject.AddComponent<Slider>();
        slider.SetRange(0, 100);
        return slider;
    }

    [Fact]
    public void A_drag_past_the_threshold_moves_the_slider_and_makes_no_click_while_a_short_wobble_stays_a_click()
    {
        var slider = MakeSlider(out var clicks);
        var changes = new List<float>();
        slider.ValueChanged.AddListener(changes.Add);
        var pointer = PointerInput.For(Runtime);
        // Half the width of 400 left of the centre: the slider's left edge, where the value is 0.
        var left = Centre.X - 200;

        pointer.Press(new Vector2(left + 40, Centre.Y));       // 10 % of the way: the press sets the value
        Runtime.Step();
        Assert.Equal(10f, slider.Value, 3);
        pointer.Position = new Vector2(left + 45, Centre.Y);   // 5 px: under the 10 px threshold, no drag yet
        Runtime.Step();
        // Following the 5 px wobble would give 11.25, so an unchanged 10 shows that no drag has
        // begun.
        Assert.Equal(10f, slider.Value, 3);
        pointer.Position = new Vector2(left + 240, Centre.Y);  // past it: the drag follows the pointer
        Runtime.Step();
        Assert.Equal(60f, slider.Value, 3);
        pointer.Release(new Vector2(left + 300, Centre.Y));    // movement up to the release still counts
        Runtime.Step();
        Assert.Equal(75f, slider.Value, 3);
        Assert.Equal(0, clicks.Clicks);
        // Three entries mean that the wobble raised no change event. Rounding removes float noise
        // from the pixel division.
        Assert.Equal([10f, 60f, 75f], changes.Select(v => MathF.Round(v, 3)));

        pointer.Press(new Vector2(left + 100, Centre.Y));
        Runtime.Step();
        // A 6 px move stays under the threshold, so this is a click and the value stays at the 25
        // set by the press, not 26.5.
        pointer.Release(new Vector2(left + 106, Centre.Y));
        Runtime.Step();
        Assert.Equal(1, clicks.Clicks);
        Assert.Equal(25f, slider.Value, 3);
    }

    [Fact]
    public void Slider_keeps_its_value_in_range_rounds_whole_numbers_and_moves_fill_and_handle_anchors()
    {
        var slider = MakeSlider(out _);
        var fill = new SceneObject("fill", layout: true).LayoutRect!;
        fill.SetParent(slider.Transform, false);
        var handle = new SceneObject("handle", layout: true).LayoutRect!;
        handle.SetParent(slider.Transform, false);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.WholeNumbers = true;
        slider.Value = 42.6f;
        Assert.Equal(43f, slider.Value);
        Assert.Equal(0.43f, fill.AnchorMax.X, 3);
        Assert.Equal(0.43f, handle.AnchorMin.X, 3);
        // A value above the range is clamped to the maximum and does not throw, unlike a bad
        // range.
        slider.Value = 500;
        Assert.Equal(100f, slider.Value);
        // With the direction reversed the fill grows from the right edge, so 25 % covers 0.75 to
        // 1.
        slider.Direction = SliderDirection.RightToLeft;
        slider.Value = 25;
        Assert.Equal((0.75f, 1f), (fill.AnchorMin.X, fill.AnchorMax.X));
    }

    [Fact]
    public void Slider_refuses_a_minimum_above_its_maximum_and_a_file_with_one_gets_a_clamped_range()
    {
        var slider = MakeSlider(out _);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => slider.MinValue = 150);
        Assert.Contains("above its maximum", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.SetRange(5, 1));
        Assert.Equal((0f, 100f), (slider.MinValue, slider.MaxValue));

        Kesta.Engine.Scene.BuiltInComponents.Register();
        var doc = """
            { "objects": [ { "id": 1, "name": "S", "layout": {}, "components": [
              { "type": "Kesta.Engine.UI.Slider", "fields": { "minValue": 10, "maxValue": 2, "value": 7 } } ] } ] }
            """;
        var root = Template.Parse(doc, "bad.template.json").Instantiate();
        var fromFile = root.GetComponent<Slider>()!;
        Assert.Equal((10f, 10f, 10f), (fromFile.MinValue, fromFile.MaxValue, fromFile.Value));
    }

    [Fact]
    public void A_click_on_a_toggle_in_a_group_turns_the_others_off_and_the_one_on_cannot_be_clicked_off()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var image = Add<Image>(canvas, "t" + i, new Vector2(100, 100), new Vector2(-200 + 200 * i, 0));
            var check = Add<Image>(image, "check", new Vector2(60, 60));
            // Without this the check mark, which lies over the toggle's centre, would be the
            // object hit.
            check.RaycastTarget = false;
            toggles[i] = image.SceneObject.AddComponent<Toggle>();
            toggles[i].Graphic = check;
            // The starting state is set before the listener is added, so the log holds only
            // changes made by clicks.
            toggles[i].IsOn = i == 0;
            toggles[i].Group = group;
            // A for loop shares one variable among its lambdas; without this copy each entry would
            // be logged as t3.
            int n = i;
            toggles[i].ValueChanged.AddListener(on => log.Add($"t{n}={on}"));
        }

        Click(Centre + new Vector2(200, 0));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The order matters: the group turns the old toggle off before the new one reports that it
        // is on.
        Assert.Equal(["t0=False", "t2=True"], log);
        Assert.Equal([false, false, true], toggles.Select(t => t.Graphic!.Enabled));
        Assert.Same(toggles[2], group.ActiveToggle());

        Click(Centre + new Vector2(200, 0));
        Assert.True(toggles[2].IsOn);
        // With this flag set, a click on the active toggle may leave the group with none on.
        group.AllowSwitchOff = true;
        Click(Centre + new Vector2(200, 0));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Enter_exit_and_wheel_reach_the_objects_under_each_pointer_and_a_second_pointer_clicks_on_its_own()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var a = Add<Image>(canvas, "a", new Vector2(100, 100), new Vector2(-200, 0)).SceneObject.AddComponent<HoverRecorder>();
        var b = Add<Image>(canvas, "b", new Vector2(100, 100), new Vector2(200, 0)).SceneObject.AddComponent<HoverRecorder>();
        var clicksB = b.SceneObject.AddComponent<ClickCounter>();
        var input = PointerInput.For(Runtime);
        input.Position = Centre + new Vector2(-200, 0);
        Runtime.Step();
        input.Scroll(new Vector2(0, 2));
        // Still inside the first image, which spans -250 to -150, so no second enter is due.
        input.Position = Centre + new Vector2(-190, 0);
        Runtime.Step();
        input.Position = Centre + new Vector2(200, 0);
        Runtime.Step();
        Assert.Equal(["enter", "scroll 2", "exit"], a.Log);
        // The wheel movement is used up in the step that delivered it; otherwise the second image
        // would log a scroll too.
        Assert.Equal(["enter"], b.Log);

        var finger = input.GetPointer(7);
        finger.Press(Centre + new Vector2(200, 0));
        // Both pointers go down in the same step on different images. Only the finger is released,
        // so its click must carry id 7 while the main pointer stays pressed.
        input.Press(Centre + new Vector2(-200, 0));
        Runtime.Step();
        finger.Release(Centre + new Vector2(200, 0));
        Runtime.Step();
        Assert.Equal(1, clicksB.Clicks);
        Assert.Equal(7, clicksB.Last!.PointerId);
        Assert.True(input.IsPressed);
    }
}

/// <summary>Records enter, exit and wheel events.</summary>
public sealed class HoverRecorder : ScriptBehaviour, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    public readonly List<string> Log = new();

    public void OnPointerEnter(PointerEventData eventData) => Log.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Log.Add("exit");

    /// <summary>
    /// Logs the vertical wheel amount alone; a whole number prints without decimals, as in "scroll
    /// 2".
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Log.Add($"scroll {eventData.ScrollDelta.Y}");
}
