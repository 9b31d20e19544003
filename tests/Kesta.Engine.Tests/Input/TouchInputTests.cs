/*
 * Checks how TouchInput turns pointer state into touches with a phase, a movement and a tap count.
 * Tests change pointers directly or through an InputReplay, then call Frame, which steps the
 * runtime once and renders the touches of that frame as text. Input therefore has to be set before
 * the Frame call that should show it, and every extra step moves the phases on.
 */
using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Input;

public sealed class TouchInputTests : EngineFixture
{
    private readonly PointerInput pointers;
    private readonly TouchInput touches;

    /// <summary>
    /// Each step lasts 0.1 s: the tests rely on it for DeltaTime and for Step(10) being one second.
    /// </summary>
    public TouchInputTests() : base(0.1)
    {
        pointers = PointerInput.For(Runtime);
        touches = TouchInput.For(Runtime);
        Step();
    }

    /// <summary>
    /// Gives finger:phase:position:delta:taps for each touch, joined by spaces, or an empty string
    /// when there is none. "0:Moved:15,18:5,-2:1" is finger 0, now at (15,18) after moving (5,-2),
    /// on its first tap.
    /// </summary>
    private string Frame()
    {
        Step();
        var parts = new List<string>();
        for (int i = 0; i < touches.TouchCount; i++)
        {
            var t = touches.GetTouch(i);
            parts.Add($"{t.FingerId}:{t.Phase}:{t.Position.X},{t.Position.Y}:{t.DeltaPosition.X},{t.DeltaPosition.Y}:{t.TapCount}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void The_mouse_is_touch_0_through_its_phases_with_deltas()
    {
        Assert.Equal("", Frame());
        pointers.Press(new Vector2(10, 20));
        Assert.Equal("0:Began:10,20:0,0:1", Frame());
        Assert.True(touches.GetMouseButton(0));
        Assert.Equal("0:Stationary:10,20:0,0:1", Frame());
        pointers.Position = new Vector2(15, 18);
        Assert.Equal("0:Moved:15,18:5,-2:1", Frame());
        Assert.Equal(0.1f, touches.GetTouch(0).DeltaTime, 4);
        pointers.Release(new Vector2(15, 18));
        Assert.Equal("0:Ended:15,18:0,0:1", Frame());
        Assert.True(touches.GetMouseButtonUp(0));
        // An ended touch is reported for one frame only; after that the list is empty and index 0
        // is out of range.
        Assert.Equal("", Frame());
        Assert.Throws<ArgumentOutOfRangeException>(() => touches.GetTouch(0));
    }

    [Fact]
    public void A_tap_within_one_frame_is_not_lost_and_quick_taps_count_up()
    {
        // Both calls come before a step, so Began is shown in the first frame and Ended is held
        // back to the next.
        pointers.Press(new Vector2(50, 50));
        pointers.Release(new Vector2(50, 50));
        Assert.Equal("0:Began:50,50:0,0:1", Frame());
        Assert.True(touches.GetMouseButtonDown(0));
        Assert.Equal("0:Ended:50,50:0,0:1", Frame());
        // This press comes soon after the first tap and only (5,2) away from it, so it continues
        // the run with a count of 2.
        pointers.Press(new Vector2(55, 52));
        Assert.Equal("0:Began:55,52:0,0:2", Frame());
        pointers.Release(new Vector2(55, 52));
        Frame();
        Step(10); // a second later: a new run of taps
        pointers.Press(new Vector2(55, 52));
        Assert.Equal("0:Began:55,52:0,0:1", Frame());
    }

    [Fact]
    public void Replayed_fingers_are_touches_of_their_own_beside_the_mouse()
    {
        pointers.Press(new Vector2(1, 1));
        var finger = pointers.GetPointer(7);
        finger.Press(new Vector2(100, 200));
        Assert.Equal("0:Began:1,1:0,0:1 7:Began:100,200:0,0:1", Frame());
        finger.Position = new Vector2(110, 200);
        pointers.Release(new Vector2(1, 1));
        Assert.Equal("0:Ended:1,1:0,0:1 7:Moved:110,200:10,0:1", Frame());
        // GetTouch takes a place in the list, not a finger id: index 1 is finger 7.
        Assert.Equal(TouchType.Direct, touches.GetTouch(1).Type);
    }

    [Fact]
    public void A_replayed_recording_with_two_fingers_gives_two_touches()
    {
        // In frame 2 the fingers move apart by 10 each, giving deltas of -10 and 10. Frame 3 has
        // no line for pointer 4, which stays down and so becomes Stationary while finger 3 ends.
        var events = InputRecording.Parse("""
            {"frame": 1, "pointer": 3, "x": 100, "y": 100, "down": true}
            {"frame": 1, "pointer": 4, "x": 300, "y": 100, "down": true}
            {"frame": 2, "pointer": 3, "x": 90, "y": 100, "down": true}
            {"frame": 2, "pointer": 4, "x": 310, "y": 100, "down": true}
            {"frame": 3, "pointer": 3, "x": 90, "y": 100, "down": false}
            """, "pinch.jsonl");
        using var replay = InputReplay.Start(Runtime, events);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++) seen.Add(Frame());
        Assert.Contains("3:Began:100,100:0,0:1 4:Began:300,100:0,0:1", seen);
        Assert.Contains("3:Moved:90,100:-10,0:1 4:Moved:310,100:10,0:1", seen);
        Assert.Contains("3:Ended:90,100:0,0:1 4:Stationary:310,100:0,0:1", seen);
    }
}
