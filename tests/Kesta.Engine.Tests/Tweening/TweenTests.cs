/*
 * Runs tweens on a fixed clock and compares what they write at known times, mostly with plain
 * equality because the times are exact in binary. The constructor uses up the zero-length first
 * frame, so a test starts at time 0 and Seconds then advances it in whole frames. FloatTween
 * writes into the shared value field and callbacks append to the shared journal; tests read these
 * back, or look at the scene object or the tween's own state. xUnit builds a new instance for each
 * test case, so neither field carries over.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Kesta.Engine.Tweening;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.Tweening;

public sealed class TweenTests : EngineFixture
{
    private const float Frame = 0.125f; // exact in binary, so times add up without drift

    private readonly List<string> journal = [];

    public TweenTests() : base(Frame) => Step(); // the first frame of a fixed clock is 0 s long

    /// <summary>
    /// Steps whole frames: 0.25 s is 2 steps, 1.25 s is 10. A time off the 0.125 s grid is rounded
    /// to a whole step, which would shift the expected values.
    /// </summary>
    private void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Holds the last value a FloatTween wrote. Two of them running together would overwrite each
    /// other, so a test that reads it keeps one running at a time.
    /// </summary>
    private float value;

    private Tweener FloatTween(float from, float to, float duration) => Tween.Float(from, to, duration, v => value = v);

    [Fact]
    public void A_tween_applies_its_ease_at_the_times_played_and_ends_exactly_on_its_end_value()
    {
        var obj = new SceneObject("box");
        // InQuad squares the played fraction: at 0.5 s it gives 0.25, so X is 10 * 0.25 = 2.5 and
        // Z is -4 * 0.25 = -1.
        var t = obj.Transform.TweenLocalMove(new Vector3(10, 0, -4), 1f).SetEase(Ease.InQuad);
        Seconds(0.5f);
        Assert.Equal(new Vector3(2.5f, 0, -1f), obj.Transform.LocalPosition);
        Seconds(0.25f);
        Assert.Equal(10f * EaseFunctions.Evaluate(Ease.InQuad, 0.75f), obj.Transform.LocalPosition.X, 5);
        // This reaches 1.25 s, past the 1 s duration, so the overshoot must not show in the
        // position.
        Seconds(0.5f);
        Assert.Equal(new Vector3(10, 0, -4), obj.Transform.LocalPosition);
        Assert.False(t.IsActive);
        Assert.Equal(0, Runtime.Tweens.ActiveCount);
    }

    /// <summary>
    /// Samples 4 and 8 fall on loop boundaries: restart is already back at 0, yoyo shows its
    /// turning points 1 and 0, and incremental goes on from where the last loop ended. The last
    /// sample has no loop after it, so restart stays on 1.
    /// </summary>
    public static TheoryData<LoopType, float[]> LoopCases() => new()
    {
        // 0 -> 1 over 1 s, three loops, sampled every 0.25 s up to 3 s.
        { LoopType.Restart, [0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f] },
        { LoopType.Yoyo, [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f] },
        { LoopType.Incremental, [0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f, 2.25f, 2.5f, 2.75f, 3f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_yoyo_and_increment_with_a_step_callback_per_loop(LoopType type, float[] expected)
    {
        int steps = 0, completes = 0;
        // The step callback is due for the last loop too, hence 3 steps, while completion comes
        // once for the whole tween.
        FloatTween(0f, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            Seconds(0.25f);
            seen.Add(value);
        }
        // At a loop boundary a restart shows the new loop's start; the value is exact for these binary fractions.
        if (type == LoopType.Restart)
            for (int i = 3; i < 8; i += 4) Assert.Equal(0f, seen[i]);
        Assert.Equal(expected, seen);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Forever_loops_until_killed_and_kill_with_complete_ends_on_the_end_value()
    {
        bool completed = false;
        // A loop count of -1 never runs out. Counted from 0, even loops go from 0 to 8 and odd
        // ones from 8 to 0.
        var t = FloatTween(0f, 8f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        Seconds(7.5f);
        Assert.True(t.IsActive);
        Assert.Equal(7, t.CompletedLoops);
        Assert.Equal(4f, value); // loop 7 is a backward one, half done
        t.Kill(complete: true);
        Assert.True(completed);
        Assert.False(t.IsActive);
        Assert.Equal(0f, value); // a backward loop ends at the start value
    }

    [Fact]
    public void Relative_delay_pause_and_real_time_move_the_clock_as_asked()
    {
        var obj = new SceneObject("box") { };
        obj.Transform.LocalPosition = new Vector3(1, 1, 1);
        // Relative makes the end value an offset, so the move goes from (1, 1, 1) to (3, 1, 1).
        // The delay counts in the tween's own game time.
        var relative = obj.Transform.TweenLocalMove(new Vector3(2, 0, 0), 1f).SetRelative().SetEase(Ease.Linear).SetDelay(0.5f);
        var real = FloatTween(0f, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Seconds advances unscaled time, so from here a call of 1 s gives the relative tween 0.5
        // s and the real-time one the full 1 s.
        Runtime.Time.TimeScale = 0.5f;
        Seconds(1f); // 0.5 s of game time: the delay just ran out; 1 s of real time: the real-time tween is done
        Assert.Equal(new Vector3(1, 1, 1), obj.Transform.LocalPosition);
        Assert.Equal(1f, value);
        Assert.False(real.IsActive);
        Seconds(1f);
        Assert.Equal(new Vector3(2, 1, 1), obj.Transform.LocalPosition);
        // A paused tween keeps its elapsed time, so after Play the remaining 0.5 s of game time
        // completes the move.
        relative.Pause();
        Seconds(1f);
        Assert.Equal(new Vector3(2, 1, 1), obj.Transform.LocalPosition);
        relative.Play();
        Seconds(1f);
        Assert.Equal(new Vector3(3, 1, 1), obj.Transform.LocalPosition);
        Assert.False(relative.IsActive);
    }

    [Fact]
    public void Fixed_tweens_follow_the_fixed_steps_and_manual_ones_only_their_caller()
    {
        Runtime.Time.FixedDeltaTime = 0.0625f; // two fixed steps per frame
        float fixedValue = 0f, manualValue = 0f;
        Tween.Float(0f, 1f, 1f, v => fixedValue = v).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);
        var manual = Tween.Float(0f, 1f, 1f, v => manualValue = v).SetEase(Ease.Linear).SetUpdate(UpdateType.Manual);
        Seconds(0.5f);
        Assert.Equal(0.5f, fixedValue);
        Assert.Equal(0f, manualValue);
        // Four frames have left the manual tween at 0; this call alone takes it a quarter of the
        // way.
        Tween.ManualUpdate(0.25f, 0.25f);
        Assert.Equal(0.25f, manualValue);
        Assert.True(manual.IsActive);
    }

    [Fact]
    public void Every_kind_of_target_reaches_its_end_value()
    {
        var ui = new SceneObject("panel", layout: true);
        var image = ui.AddComponent<Image>();
        var material = new Material(ShaderNames.UI);
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var obj = new SceneObject("box");
        obj.Transform.TweenMove(new Vector3(1, 2, 3), 0.5f);
        obj.Transform.TweenRotate(new Vector3(0, 90, 0), 0.5f);
        obj.Transform.TweenScale(2f, 0.5f);
        ui.LayoutRect!.TweenAnchorPos(new Vector2(5, 6), 0.5f);
        ui.LayoutRect!.TweenSizeDelta(new Vector2(7, 8), 0.5f);
        image.TweenColor(new Color(1, 0, 0, 1), 0.5f);
        // The delay lets the colour tween on the same image end first, as both write alpha. The
        // fade then changes only alpha, from 1 to 0.25, and the red stays.
        image.TweenFade(0.25f, 0.5f).SetDelay(0.5f);
        material.TweenColor(Color.Blue, 0.5f);
        material.TweenColor(Color.Green, "_OutlineColor", 0.5f);
        material.TweenFloat(3f, "_OutlineWidth", 0.5f);
        camera.TweenFieldOfView(30f, 0.5f);
        Seconds(1f);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal(90f, obj.Transform.EulerAnglesWorld.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.Equal(new Vector2(5, 6), ui.LayoutRect!.AnchoredPosition);
        Assert.Equal(new Vector2(7, 8), ui.LayoutRect!.SizeDelta);
        Assert.Equal(new Color(1, 0, 0, 0.25f), image.Color);
        Assert.Equal(Color.Blue, material.Color);
        Assert.Equal(Color.Green, material.GetColor("_OutlineColor"));
        Assert.Equal(3f, material.GetFloat("_OutlineWidth"));
        Assert.Equal(30f, camera.FieldOfView);
        Assert.Equal(0, Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_places_its_parts_on_one_time_line_and_calls_back_in_time_order()
    {
        var box = new SceneObject("box");
        var seq = Tween.NewSequence();
        // Append places a part at the current end, Join starts it together with the part appended
        // last, and Insert takes an absolute time. So the first move spans 0 to 1 s, the scale 0
        // to 0.5 s, and the second move 1.5 to 2.25 s with its delay.
        seq.AppendCallback(() => journal.Add($"start@{Now()}"))
            .Append(box.Transform.TweenLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => journal.Add($"moved@{Now()}")))
            .Join(box.Transform.TweenScale(3f, 0.5f).OnComplete(() => journal.Add($"scaled@{Now()}")))
            .AppendInterval(0.5f)
            .AppendCallback(() => journal.Add($"after interval@{Now()}"))
            .Append(box.Transform.TweenLocalMove(new Vector3(0, 0, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear))
            .Insert(0.25f, FloatTween(0f, 1f, 2.5f).SetEase(Ease.Linear))
            .OnComplete(() => journal.Add($"done@{Now()}"));
        // One pass without loops still counts as a loop, so this runs once, just before the
        // completion callback.
        seq.OnStepComplete(() => journal.Add($"loop@{Now()}"));
        // 1 (move) + 0.5 (interval) + 0.25 (delay) + 0.5 (move back) = 2.25; the inserted float ends at 2.75.
        Assert.Equal(2.75f, seq.Duration);

        // The inserted float began at 0.25 s, so it has played 0.25 of its 2.5 s and shows about
        // 0.1.
        Seconds(0.5f);
        Assert.Equal(2f, box.Transform.LocalPosition.X);
        Assert.Equal(0.25f / 2.5f, value, 5);
        Seconds(1.25f);
        Assert.Equal(4f, box.Transform.LocalPosition.X); // the second move waits out its delay until 1.75
        // Half of the second move is done at 2 s. X is 2 because that move starts from the 4 where
        // the first one ended, not from the 0 the box had when the tween was created.
        Seconds(0.25f);
        Assert.Equal(2f, box.Transform.LocalPosition.X);
        Seconds(1f);
        Assert.Equal(0f, box.Transform.LocalPosition.X);
        Assert.Equal(1f, value);
        // The callback at time 0 runs in the first frame after creation, so its stamp is 0.125 and
        // not 0.
        Assert.Equal(["start@0.125", "scaled@0.5", "moved@1", "after interval@1.5", "loop@2.75", "done@2.75"], journal);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so the journal texts match on a machine that
    /// writes decimal commas.
    /// </summary>
    private string Now() => (Runtime.Time.FrameTimeSinceStart).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_looping_sequence_replays_its_parts_and_callbacks_every_loop_and_a_yoyo_runs_them_backwards()
    {
        var restart = Tween.NewSequence().Append(FloatTween(0f, 1f, 1f).SetEase(Ease.Linear)).AppendCallback(() => journal.Add("end")).SetLoops(2);
        Seconds(1.5f);
        Assert.Equal(0.5f, value);
        Seconds(0.5f);
        Assert.Equal(["end", "end"], journal);
        Assert.False(restart.IsActive);

        journal.Clear();
        var obj = new SceneObject("box");
        // At 1.25 s the yoyo has turned and stands at 0.75 s of its line, so X is 2 * 0.75 = 1.5.
        // The callback is crossed at 0.5 s going forward and at 1.5 s going back, hence two
        // entries.
        var yoyo = Tween.NewSequence().Append(obj.Transform.TweenLocalMove(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => journal.Add("half")).SetLoops(2, LoopType.Yoyo);
        Seconds(1.25f);
        Assert.Equal(1.5f, obj.Transform.LocalPosition.X);
        Seconds(0.75f);
        Assert.Equal(0f, obj.Transform.LocalPosition.X);
        Assert.Equal(["half", "half"], journal);
        Assert.False(yoyo.IsActive);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_quietly_alone_or_in_a_sequence()
    {
        var moving = new SceneObject("moving");
        var gone = new SceneObject("gone");
        var other = new SceneObject("other");
        bool completed = false, killed = false;
        var t = moving.Transform.TweenLocalMove(Vector3.One, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        // One part loses its target before the first step. It must drop out without an error while
        // the other part still runs to its end.
        var seq = Tween.NewSequence().Append(other.Transform.TweenLocalMove(Vector3.One, 1f)).Join(gone.Transform.TweenLocalMove(Vector3.One, 0.5f));
        EngineObject.DestroyNow(gone);
        Seconds(0.25f);
        EngineObject.Destroy(moving);
        Seconds(0.25f);
        Assert.False(t.IsActive);
        Assert.True(killed);
        Assert.False(completed);
        // A tween made for an object that is already gone never writes to it.
        var late = moving.Transform.TweenScale(5f, 0.5f);
        Seconds(1f);
        Assert.False(late.IsActive);
        Assert.Equal(Vector3.One, moving.Transform.LocalScale);
        Assert.Equal(Vector3.One, other.Transform.LocalPosition);
        Assert.False(seq.IsActive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Kill_by_target_and_a_failing_setter_end_only_what_they_name()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var ta = a.Transform.TweenLocalMove(Vector3.One, 1f);
        var tb = b.Transform.TweenLocalMove(Vector3.One, 1f);
        // This setter throws on its first call. Four frames follow but one error is expected, so
        // the first failure has to end the tween.
        var bad = Tween.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("setter broke"));
        // Killing with completion writes the end value at once, which is why the position is
        // checked before any step.
        Assert.Equal(1, Tween.KillTweensOf(a, complete: true)); // an object names the tweens of its components too
        Assert.Equal(Vector3.One, a.Transform.LocalPosition);
        Seconds(0.5f);
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
        Assert.False(bad.IsActive);
        Assert.Single(Errors, e => e.Contains("setter broke"));
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_reason()
    {
        // Once appended, the tween belongs to its sequence: new loop settings, a kill of its own
        // and a second sequence are refused.
        var inner = FloatTween(0f, 1f, 1f);
        var seq = Tween.NewSequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<InvalidOperationException>(() => Tween.NewSequence().Append(inner));
        // An endless tween is valid alone, but it gives a sequence no end at which to place the
        // next part.
        Assert.Throws<InvalidOperationException>(() => seq.Append(FloatTween(0f, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTween(0f, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTween(0f, 1f, 1f).SetLoops(0));
        // Playing these two frames starts the sequence, and from then on its time line is closed
        // to new parts.
        Seconds(0.25f);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var ui = new SceneObject("panel", layout: true);
        var image = ui.AddComponent<Image>();
        var material = new Material(ShaderNames.UI);
        // Durations of 100 s outlast the 33 frames, about 4 s in all, so no tween ends while
        // memory is measured.
        for (int i = 0; i < 200; i++)
        {
            var obj = new SceneObject("box" + i);
            obj.Transform.TweenLocalMove(new Vector3(i, 1, 2), 100f).SetLoops(-1, LoopType.Yoyo);
            obj.Transform.TweenMove(new Vector3(i, 1, 2), 100f).SetEase(Ease.OutElastic);
            obj.Transform.TweenScale(2f, 100f).SetEase(Ease.InOutBounce).SetLoops(3, LoopType.Incremental);
            Tween.Float(0f, 1f, 100f, v => value = v).SetUpdate(true);
        }
        ui.LayoutRect!.TweenAnchorPos(new Vector2(5, 6), 100f);
        image.TweenColor(Color.Red, 100f);
        material.TweenFloat(1f, "_OutlineWidth", 100f);
        Tween.NewSequence().Append(material.TweenColor(Color.Blue, 50f)).Append(image.TweenFade(0f, 50f)).SetLoops(-1);
        // One-time costs of the first frames, such as compiling methods, must fall before the
        // first reading.
        Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The loop makes 200 * 4 = 800, then come 3 single tweens and 1 sequence, whose two parts
        // are not counted separately. The count also shows that the measured frames had real work
        // to do.
        Assert.Equal(804, Runtime.Tweens.ActiveCount);
    }
}
