using System.Numerics;
using Kesta.Engine.Audio;
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Kesta.Engine.Tweening;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.Tweening;

/// <summary>Playing a tween about: restart, rewind, go to, backwards; ids, parameters, custom eases, the newer shortcuts.</summary>
public sealed class TweenControlTests : EngineFixture
{
    private const float Frame = 0.125f;

    private readonly List<string> journal = [];
    private float value;

    public TweenControlTests() : base(Frame) => Step();

    private void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    private Tween Linear(float duration = 1f) => Tween.Float(0f, 8f, duration, v => value = v).SetEase(Ease.Linear);

    private Tween Journaled(Tween t) => t
        .OnPlay(() => journal.Add("play")).OnStart(() => journal.Add("start")).OnPause(() => journal.Add("pause"))
        .OnRewind(() => journal.Add("rewind")).OnStepComplete(() => journal.Add("step")).OnComplete(() => journal.Add("complete"))
        .OnKill(() => journal.Add("kill"));

    [Fact]
    public void Callbacks_come_in_order_through_pause_play_and_completion()
    {
        var t = Journaled(Linear().SetDelay(0.25f).SetLoops(2));
        Seconds(0.5f);
        t.Pause();
        t.Pause(); // already paused: nothing
        Seconds(0.5f);
        t.Play();
        Seconds(2f);
        Assert.Equal(["play", "start", "pause", "play", "step", "step", "complete", "kill"], journal);
    }

    [Fact]
    public void Restart_rewind_goto_and_backwards_put_the_value_where_they_say()
    {
        var t = Journaled(Linear().SetAutoKill(false));
        Seconds(0.5f);
        Assert.Equal(4f, value);
        t.Goto(0.75f);
        Assert.Equal(6f, value);
        Assert.False(t.IsPlaying);
        Seconds(0.5f);
        Assert.Equal(6f, value);
        t.Goto(0.25f, andPlay: true);
        Seconds(0.25f);
        Assert.Equal(4f, value);
        t.Rewind();
        Assert.Equal(0f, value);
        Assert.False(t.IsPlaying);
        t.Restart();
        Seconds(1f);
        Assert.Equal(8f, value);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive, "auto-kill off: it waits at its end");
        t.PlayBackwards();
        Seconds(0.25f);
        Assert.Equal(6f, value);
        Seconds(1f);
        Assert.Equal(0f, value);
        Assert.False(t.IsPlaying);
        t.PlayForward();
        Seconds(0.5f);
        Assert.Equal(4f, value);
        Assert.Equal(
            ["play", "start", "pause", "play", "rewind", "pause", "play", "complete", "pause", "play", "rewind", "pause", "play"],
            journal.Where(e => e != "step"));
    }

    [Fact]
    public void A_jump_in_a_sequence_runs_none_of_the_callbacks_it_passes_and_prepend_moves_the_rest_later()
    {
        float a = 0f, b = 0f;
        var seq = Tween.NewSequence()
            .Append(Tween.Float(0f, 1f, 1f, v => a = v).SetEase(Ease.Linear))
            .AppendCallback(() => journal.Add("cb"))
            .Prepend(Tween.Float(0f, 1f, 0.5f, v => b = v).SetEase(Ease.Linear))
            .PrependInterval(0.5f);
        seq.SetAutoKill(false);
        Assert.Equal(2f, seq.Duration);
        Seconds(1f);
        Assert.Equal(1f, b);
        Assert.Equal(0f, a);
        Seconds(0.5f);
        Assert.Equal(0.5f, a);
        seq.Goto(1.9f);
        Assert.Equal(0.9f, a, 5);
        Assert.Empty(journal);
        seq.Play();
        Seconds(0.25f);
        Assert.Equal(["cb"], journal);
        seq.Rewind();
        Assert.Equal(0f, a);
        Assert.Equal(0f, b);
        Assert.Equal(["cb"], journal);
        Assert.Equal(TweenType.Sequence, seq.TweenType);
        Assert.Equal(TweenType.Callback, Tween.DelayedCall(1f, () => { }).TweenType);
    }

    [Fact]
    public void Ids_act_on_every_tween_that_has_them_whatever_the_number_type()
    {
        var one = Linear().SetId("ui");
        var two = Tween.Float(0f, 1f, 1f, _ => { }).SetId("ui");
        var other = Tween.Float(0f, 1f, 1f, _ => { }).SetId(3);
        Assert.Equal(2, Tween.Current.TweensById("ui").Count);
        Assert.True(Tween.Current.IsTweeningId(3.0));
        Assert.Equal(2, Tween.Current.PauseById("ui"));
        Seconds(0.5f);
        Assert.Equal(0f, value);
        Assert.Equal(1, Tween.Current.KillById(3L));
        Assert.False(other.IsActive);
        Tween.Current.PlayById("ui");
        Seconds(0.25f);
        Assert.Equal(2f, value);
        Assert.Equal(2, Tween.Current.KillById("ui", complete: true));
        Assert.Equal(8f, value);
        Assert.False(one.IsActive || two.IsActive);
    }

    [Fact]
    public void Tween_parameters_give_only_what_they_hold()
    {
        var settings = new TweenParams().SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).SetId("p").OnComplete(() => journal.Add("done"));
        var t = Linear().SetDelay(0.5f).SetAs(settings);
        Assert.Equal(Ease.InQuad, t.Ease);
        Assert.Equal(2, t.Loops);
        Assert.Equal(0.5f, t.Delay);
        Assert.Equal("p", t.Id);
        Seconds(1f);
        Assert.Equal(8f * 0.25f, value);
        Seconds(1.5f);
        Assert.Equal(0f, value);
        Assert.Equal(["done"], journal);
    }

    [Fact]
    public void A_curve_a_function_and_a_stop_motion_ease_shape_the_tween()
    {
        // A curve that goes up to 1 by the middle and stays there.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));
        float c = -1f, f = -1f, s = -1f;
        Tween.Float(0f, 10f, 1f, v => c = v).SetEase(curve);
        Tween.Float(0f, 10f, 1f, v => f = v).SetEase((time, duration) => MathF.Sqrt(time / duration));
        Tween.Float(0f, 10f, 1f, v => s = v).SetEase(EaseFactory.StopMotion(2, Ease.Linear));
        Step();
        Assert.Equal((curve.Evaluate(0.125f) * 10f, MathF.Sqrt(0.125f) * 10f, 0f), (c, f, s));
        Seconds(0.375f);
        Assert.Equal((10f, MathF.Sqrt(0.5f) * 10f, 5f), (c, f, s));
        Seconds(0.375f);
        Assert.Equal(5f, s);
        Seconds(0.25f);
        Assert.Equal((10f, 10f, 10f), (c, f, s));
        Assert.Equal(5f, VirtualTween.EasedValue(0f, 10f, 0.5f, Ease.Linear));
        Assert.Equal(new Vector3(2.5f, 0, 0), VirtualTween.EasedValue(Vector3.Zero, new Vector3(10, 0, 0), 0.5f, Ease.InQuad));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_curve_ease_is_the_curve_at_0_half_and_1(float share)
    {
        // An overshooting curve, so the custom ease is not mistaken for a standard one.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        var t = Tween.Float(0f, 10f, 2f, v => value = v).SetEase(curve).SetAutoKill(false);
        t.Goto(share * 2f);
        Assert.Equal(Ease.Custom, t.Ease);
        Assert.Equal(10f * curve.Evaluate(share), value, 5);
    }

    [Fact]
    public void Auto_play_none_waits_for_play_and_the_default_ease_applies_to_new_tweens()
    {
        Tween.Current.DefaultAutoPlay = AutoPlay.AutoPlaySequences;
        Tween.Current.DefaultEase = Ease.Linear;
        var t = Tween.Float(0f, 8f, 1f, v => value = v);
        Seconds(0.5f);
        Assert.Equal(0f, value);
        Assert.False(t.IsPlaying);
        t.Play();
        Seconds(0.5f);
        Assert.Equal(4f, value);
    }

    [Fact]
    public void The_newer_shortcuts_reach_their_end_values()
    {
        var light = new SceneObject("light").AddComponent<Light>();
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        var source = new SceneObject("audio").AddComponent<AudioSource>();
        var meshObj = new SceneObject("mesh");
        var mesh = meshObj.AddComponent<MeshRenderer>();
        mesh.SharedMaterial = new Material(ShaderNames.Unlit);
        var body = new SceneObject("body").AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var text = new SceneObject("text", layout: true).AddComponent<Text>();
        light.TweenColor(Color.Red, 0.5f);
        light.TweenIntensity(3f, 0.5f);
        sprite.TweenColor(Color.Green, 0.5f);
        sprite.TweenFade(0.5f, 0.5f).SetDelay(0.5f);
        source.TweenFade(0.25f, 0.5f);
        mesh.TweenColor(Color.Blue, 0.5f);
        body.TweenMove(new Vector3(1, 2, 3), 0.5f);
        text.TweenText("Hello", 0.5f, scramble: ScrambleMode.Numerals).SetEase(Ease.Linear);
        Seconds(0.25f);
        Assert.Equal(5, text.Text.Length);
        Assert.StartsWith("He", text.Text);
        Assert.All(text.Text[2..], ch => Assert.True(char.IsDigit(ch)));
        Step(20);
        Assert.Equal((Color.Red, 3f), (light.Color, light.Intensity));
        Assert.Equal(Color.Green.WithAlpha(0.5f), sprite.Color);
        Assert.Equal(0.25f, source.Volume);
        Assert.Equal(Color.Blue, mesh.Material!.Color);
        Assert.Equal(new Vector3(1, 2, 3), body.Position);
        Assert.Equal("Hello", text.Text);
    }

    [Fact]
    public void Rotate_modes_path_jump_axis_constraint_and_snapping()
    {
        var fast = new SceneObject("fast").Transform;
        fast.TweenRotate(new Vector3(0, 270, 0), 1f, RotateMode.Fast).SetEase(Ease.Linear);
        var beyond = new SceneObject("beyond").Transform;
        beyond.TweenRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        var added = new SceneObject("added").Transform;
        added.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 90, 0));
        added.TweenRotate(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        var walker = new SceneObject("walker").Transform;
        walker.TweenPath([new Vector3(4, 0, 0), new Vector3(4, 0, 4)], 1f).SetEase(Ease.Linear);
        var hopper = new SceneObject("hopper").Transform;
        hopper.TweenJump(new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear);
        var slider = new SceneObject("slider").Transform;
        slider.Position = new Vector3(0, 5, 0);
        slider.TweenMove(new Vector3(10, 9, 9), 1f).SetOptions(AxisConstraint.X, snap: true).SetEase(Ease.Linear);
        Seconds(0.25f);
        // The shortest way to 270 is -90: a quarter of the time is -22.5 degrees; per axis it is +67.5.
        Assert.Equal(-22.5f, Signed(EulerAngles.FromQuaternion(fast.Rotation).Y), 2);
        Assert.Equal(67.5f, Signed(EulerAngles.FromQuaternion(beyond.Rotation).Y), 2);
        Assert.Equal(2f, walker.Position.X, 3);
        Assert.True(Vector3.Distance(walker.Forward, Vector3.UnitX) < 1e-3f, $"faces along the path: {walker.Forward}");
        Assert.Equal(new Vector3(1, 2, 0), hopper.Position); // the top of the first hop
        Assert.Equal(new Vector3(3, 5, 0), slider.Position); // 2.5 snapped to a whole number, Y and Z untouched
        Seconds(0.5f);
        Assert.Equal(4f, walker.Position.X, 3);
        Assert.Equal(2f, walker.Position.Z, 3);
        Seconds(0.25f);
        // Added about its own X: the object's own axes after a yaw of 90, so its forward ends pointing down.
        Assert.True(Vector3.Distance(added.Forward, -Vector3.UnitY) < 1e-3f, $"forward {added.Forward}");
        Assert.Equal(new Vector3(4, 0, 0), hopper.Position);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
