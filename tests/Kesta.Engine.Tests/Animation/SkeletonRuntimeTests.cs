using Kesta.Engine.Animation;
using Xunit;

namespace Kesta.Engine.Tests.Animation;

public sealed class SkeletonRuntimeTests
{
    private const float Tol = 1e-4f;

    private static (Skeleton Skeleton, AnimationState State) Play(string animation, bool loop = false)
    {
        var data = TwoBones.Data();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, animation, loop);
        return (skeleton, state);
    }

    private static void Advance(Skeleton skeleton, AnimationState state, float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    [Fact]
    public void Linear_rotation_of_the_root_carries_the_child_round_with_it()
    {
        var (skeleton, state) = Play("linear");
        Advance(skeleton, state, 0.5f);
        var arm = skeleton.FindBone("arm")!;
        // Root at 45°: the arm's origin, 10 along the root's X axis, is at (10 cos 45°, 10 sin 45°).
        Assert.Equal(45f, skeleton.RootBone!.Rotation, Tol);
        Assert.Equal(7.0710678f, arm.WorldX, Tol);
        Assert.Equal(7.0710678f, arm.WorldY, Tol);
        Assert.Equal(45f, arm.WorldRotation, Tol);
        Advance(skeleton, state, 0.25f);
        Assert.Equal(67.5f, skeleton.RootBone.Rotation, Tol);
        Advance(skeleton, state, 5f); // past the end of a one-shot: holds the last key
        Assert.Equal(0f, arm.WorldX, Tol);
        Assert.Equal(10f, arm.WorldY, Tol);
    }

    [Fact]
    public void Stepped_translation_holds_its_key_until_the_next()
    {
        var (skeleton, state) = Play("stepped");
        var arm = skeleton.FindBone("arm")!;
        Advance(skeleton, state, 0.99f);
        Assert.Equal((10f, 0f), (arm.WorldX, arm.WorldY));
        Advance(skeleton, state, 0.01f);
        Assert.Equal(15f, arm.WorldX, Tol);
        Assert.Equal(3f, arm.WorldY, Tol);
    }

    [Fact]
    public void A_bezier_curve_with_thirds_for_x_and_zero_y_is_the_cube_of_time()
    {
        // x(s) = s when the control x values are 1/3 and 2/3, and y(s) = s³ when both control y values are 0:
        // half way through the 2-second key the angle is 80 × 0.5³ = 10°, a quarter through 80 × 0.25³ = 1.25°.
        var (skeleton, state) = Play("bezier");
        var arm = skeleton.FindBone("arm")!;
        Advance(skeleton, state, 0.5f);
        Assert.Equal(1.25f, arm.Rotation, 1e-3f);
        Advance(skeleton, state, 0.5f);
        Assert.Equal(10f, arm.Rotation, 1e-3f);
        // A point 8 along the arm (its tip) in skeleton space.
        var tip = arm.LocalToWorld(new System.Numerics.Vector2(8, 0));
        Assert.Equal(10f + 8f * MathF.Cos(10f * MathF.PI / 180f), tip.X, Tol);
        Assert.Equal(8f * MathF.Sin(10f * MathF.PI / 180f), tip.Y, Tol);
        // An asymmetric curve, checked against the curve's own definition: y at the parameter whose x is 0.3.
        float s = 0.5f;
        for (int i = 0; i < 60; i++) s -= (3 * (1 - s) * (1 - s) * s * 0.1f + 3 * (1 - s) * s * s * 0.9f + s * s * s - 0.3f) / 2f;
        float expected = 3 * (1 - s) * (1 - s) * s * 0.8f + 3 * (1 - s) * s * s * 0.2f + s * s * s;
        Assert.Equal(expected, Timeline.Bezier(0.3f, 0.1f, 0.8f, 0.9f, 0.2f), 1e-5f);
    }

    [Fact]
    public void Scale_attachment_and_colour_timelines_pose_the_slots()
    {
        var (skeleton, state) = Play("events");
        var hand = skeleton.FindSlot("hand")!;
        var arm = skeleton.FindBone("arm")!;
        Assert.Equal("block", hand.Attachment!.Name);
        Advance(skeleton, state, 0.25f);
        Assert.Equal(1.25f, arm.ScaleX, Tol);
        Assert.Equal(1.5f, arm.ScaleY, Tol);
        Assert.Equal(0.25f, hand.Color.R, Tol);
        Assert.Equal("block", hand.Attachment!.Name); // before the first attachment key the slot keeps what it had
        Advance(skeleton, state, 0.3f);
        Assert.Equal("open", hand.Attachment!.Name);
        Advance(skeleton, state, 0.3f);
        Assert.Null(hand.Attachment);
    }

    [Fact]
    public void Events_are_raised_in_order_within_one_frame_and_across_a_loop_boundary_with_each_completion()
    {
        var (skeleton, state) = Play("events", loop: true);
        var seen = new List<string>();
        state.Event += (_, e) => seen.Add(e.Name + (e.Int != 0 ? e.Int.ToString() : ""));
        state.GetCurrent(0)!.Complete += _ => seen.Add("complete");
        state.Update(0.1f);
        Assert.Equal(["a"], seen); // a key at time 0 is passed on the first update
        seen.Clear();
        state.Update(0.85f); // 0.1 -> 0.95: both keys in one frame, in time order
        Assert.Equal(["b7", "c9"], seen);
        seen.Clear();
        state.Update(0.1f); // 0.95 -> 1.05: the loop ends, then the next loop's key at 0
        Assert.Equal(["complete", "a"], seen);
        seen.Clear();
        state.Update(2.0f); // 1.05 -> 3.05: two whole loops in one frame
        Assert.Equal(["b7", "c9", "complete", "a", "b7", "c9", "complete", "a"], seen);
        Assert.Equal(3, state.GetCurrent(0)!.CompletedCount);
    }

    [Fact]
    public void A_looping_animation_completes_at_the_end_of_every_loop_and_a_one_shot_once()
    {
        var (_, state) = Play("linear", loop: true);
        var entry = state.GetCurrent(0)!;
        int completions = 0;
        entry.Complete += _ => completions++;
        var at = new List<int>();
        // 1/16 s adds up exactly in floats, so the loop ends land on whole frames.
        for (int frame = 1; frame <= 56; frame++)
        {
            int before = completions;
            state.Update(0.0625f);
            if (completions != before) at.Add(frame);
        }
        Assert.Equal(1f, entry.AnimationEnd);
        Assert.Equal([16, 32, 48], at);

        var (_, once) = Play("linear");
        int n = 0;
        once.GetCurrent(0)!.Complete += _ => n++;
        for (int i = 0; i < 50; i++) once.Update(0.05f);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Clearing_the_tracks_keeps_the_pose()
    {
        var (skeleton, state) = Play("linear", loop: true);
        Advance(skeleton, state, 0.5f);
        state.ClearTracks();
        Assert.Null(state.GetCurrent(0));
        Advance(skeleton, state, 0.25f);
        Assert.Equal(45f, skeleton.RootBone!.Rotation, Tol);
        Assert.Equal(7.0710678f, skeleton.FindBone("arm")!.WorldX, Tol);
    }

    [Fact]
    public void A_handler_that_replaces_its_track_stops_the_old_entry_at_once()
    {
        var (_, state) = Play("events", loop: true);
        var seen = new List<string>();
        state.Event += (entry, e) =>
        {
            seen.Add(entry.Animation.Name + ":" + e.Name);
            if (e.Name == "b") state.SetAnimation(0, "events", false);
        };
        state.Update(0.95f);
        // "c" of the replaced entry is never raised; the new entry starts on the next update with its key at 0.
        Assert.Equal(["events:a", "events:b"], seen);
        state.Update(0.01f);
        Assert.Equal("events:a", seen[^1]);
    }

    [Fact]
    public void Changing_the_skin_swaps_attachments_and_unknown_names_are_clear_errors()
    {
        var skeleton = new Skeleton(TwoBones.Data());
        var hand = skeleton.FindSlot("hand")!;
        var handBase = skeleton.FindSlot("base")!;
        Assert.Equal("white", hand.Attachment!.Region!.Name);
        skeleton.SetSkin("red");
        Assert.Equal("red", hand.Attachment!.Region!.Name);
        // The red skin has nothing for the base slot: the default skin's attachment stays.
        Assert.Equal("white", handBase.Attachment!.Region!.Name);
        var e = Assert.Throws<ArgumentException>(() => skeleton.SetSkin("blue"));
        Assert.Contains("no skin 'blue'", e.Message);
        Assert.Contains("default, red", e.Message);
        Assert.Equal("red", skeleton.Skin!.Name);
        skeleton.SetSkin((Skin?)null);
        Assert.Equal("white", hand.Attachment!.Region!.Name);

        var state = new AnimationState(skeleton.Data);
        var a = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "jump", true));
        Assert.Contains("no animation 'jump'", a.Message);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void Posing_allocates_nothing()
    {
        var (skeleton, state) = Play("events", loop: true);
        state.Event += (_, _) => { };
        state.GetCurrent(0)!.Complete += _ => { };
        for (int i = 0; i < 100; i++) Advance(skeleton, state, 0.05f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Advance(skeleton, state, 0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
