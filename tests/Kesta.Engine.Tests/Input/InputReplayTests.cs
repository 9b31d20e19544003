/*
 * Checks the text form of recorded pointer input from both ends: how lines are parsed or refused,
 * and how parsed events drive a runtime's pointers. Parsed events go to InputReplay.Start, and
 * each Runtime.Step then applies the events of one frame, so the tests read the pointer state only
 * after a step. The round trip adds InputRecorder, whose file is loaded and replayed on the same
 * runtime and compared frame by frame with what was seen live.
 */
using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Input;

public sealed class InputReplayTests : EngineFixture
{
    /// <summary>
    /// Blank lines and lines starting with # still count, which is why two rows expect ":2:". A
    /// null field is reported as a wrong value, not as a missing one. 1e400 is too large for a
    /// double and 1e39 for a float (about 3.4e38), so both are refused instead of becoming
    /// infinity. An escaped line break in a field name stays escaped in the message, which keeps
    /// the message on one line.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\": 1, \"x\": 1, \"y\": 2}", ":1: an event needs \"x\", \"y\" and \"down\"")]
    [InlineData("{\"x\": 1, \"y\": 2, \"down\": true}", ":1: an event needs \"frame\" or \"time\"")]
    [InlineData("# note\n{\"frame\": -1, \"x\": 1, \"y\": 2, \"down\": true}", ":2: \"frame\" must be a whole number of 0 or more")]
    [InlineData("{\"frame\": 1, \"x\": 1, \"y\": 2, \"down\": 1}", ":1: \"down\" must be true or false")]
    [InlineData("{\"frame\": 1, \"x\": 1, \"y\": 2, \"down\": true, \"button\": 2}", ":1: unknown field \"button\"")]
    [InlineData("[1, 2]", ":1: not a JSON object")]
    [InlineData("{\"frame\": null, \"x\": 1, \"y\": 2, \"down\": true}", ":1: \"frame\" must be a whole number of 0 or more")]
    [InlineData("\n{\"frame\": 1, \"pointer\": \"0\", \"x\": 1, \"y\": 2, \"down\": true}", ":2: \"pointer\" must be a whole number of 0 or more")]
    [InlineData("{\"frame\": 1, \"x\": 1, \"y\": 2, \"down\": true}\n{\"time\": 1, \"x\": 1, \"y\": 2, \"down\": false}", "mixes events")]
    [InlineData("{\"time\": 1e400, \"x\": 1, \"y\": 2, \"down\": true}", ":1: \"time\" must be a number of seconds")]
    [InlineData("{\"frame\": 1, \"x\": 1e39, \"y\": 2, \"down\": true}", ":1: \"x\" must be a number")]
    [InlineData("{\"frame\": 1, \"x\": 1, \"y\": 2, \"down\": true, \"\\ud800\": 1}", ":1: the text at $ (a member name) is not valid")]
    [InlineData("{\"frame\": 1, \"x\": 1, \"y\": 2, \"down\": true, \"a\\nb\": 1}", ":1: unknown field \"a\\nb\"")]
    public void A_bad_line_is_refused_with_its_line_number_and_reason(string text, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => InputRecording.Parse(text, "input.jsonl"));
        Assert.StartsWith("input.jsonl", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Events_reach_the_pointer_at_their_frame_and_a_press_and_release_in_one_frame_both_count()
    {
        // The lines are out of frame order on purpose. The two events of frame 3 must still run in
        // the order written, release before press: the other way round the pointer would end up
        // released.
        var runtime = Runtime;
        var events = InputRecording.Parse("""
            {"frame": 2, "x": 10, "y": 20, "down": true}
            {"frame": 0, "x": 5, "y": 5, "down": false}
            {"frame": 3, "x": 11, "y": 21, "down": false}
            {"frame": 3, "x": 30, "y": 40, "down": true}
            {"frame": 1, "pointer": 1, "x": 7, "y": 8, "down": true}
            """, "t");
        using var replay = InputReplay.Start(runtime, events);
        var pointer = PointerInput.For(runtime);
        runtime.Step();
        runtime.Step();
        // Two steps have run frames 0 and 1. Frame 1 pressed only pointer 1, so the main pointer
        // is still up.
        Assert.False(pointer.IsPressed);
        runtime.Step();
        Assert.True(pointer.IsPressed);
        Assert.Equal(new Vector2(10, 20), pointer.Position);
        runtime.Step();
        Assert.True(pointer.IsPressed);
        Assert.Equal(new Vector2(30, 40), pointer.Position);
        Assert.True(replay.Finished);
        Assert.True(pointer.Driven);
        // A second pointer (a finger of a recorded touch) is its own pointer, the mouse untouched by it.
        Assert.True(pointer.GetPointer(1).IsPressed);
        Assert.Equal(new Vector2(7, 8), pointer.GetPointer(1).Position);
    }

    [Fact]
    public void A_recording_replays_as_it_was_made()
    {
        string path = Path.Combine(Path.GetTempPath(), "kesta-rec-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            var seen = new List<(bool, Vector2)>();
            var pointer = PointerInput.For(Runtime);
            // The recorder is disposed at the end of this block, before the file is loaded.
            using (InputRecorder.Start(Runtime, path))
            {
                for (int f = 0; f < 8; f++)
                {
                    if (f == 2) pointer.Press(new Vector2(100, 200));
                    if (f == 3) pointer.Position = new Vector2(120, 210);
                    if (f == 5) pointer.Release(new Vector2(130, 215));
                    if (f == 6)
                    {
                        // A click quicker than a frame: both halves are recorded, in the frame they came in.
                        pointer.Press(new Vector2(300, 310));
                        pointer.Release(new Vector2(300, 310));
                    }
                    Runtime.Step();
                    seen.Add((pointer.IsPressed, pointer.Position));
                }
            }
            var events = InputRecording.Load(path);
            // Press in frame 2, move in 3, release in 5, then press and release in 6 make five
            // events; frames without input write nothing.
            Assert.Equal(5, events.Count);
            Assert.Equal(events[3].Frame, events[4].Frame);
            Assert.All(events, e => Assert.NotNull(e.Time));
            // Leaves the pointer up, so that the presses seen below come from the replay.
            pointer.Release(Vector2.Zero);
            using var replay = InputReplay.Start(Runtime, events);
            for (int f = 0; f < 8; f++)
            {
                // The runtime has already stepped through the recording, so frame f matches
                // seen[f] only because frames are counted from the start of the recording and of
                // the replay.
                Runtime.Step();
                Assert.Equal(seen[f].Item1, pointer.IsPressed);
                if (seen[f].Item1) Assert.Equal(seen[f].Item2, pointer.Position);
                // IsPressed holds one state per frame and cannot show both halves of the quick
                // click, so the frame's event list is checked, in order.
                if (f == 6)
                    Assert.Equal([PointerEventKind.Press, PointerEventKind.Release], pointer.Events.Select(e => e.Kind).ToArray());
            }
            Assert.True(replay.Finished);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
