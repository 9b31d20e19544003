/*
 * Checks how AnimationState combines animations, by comparing the bone values it leaves on a
 * skeleton with values worked out separately. Update moves the track times and any fade forward,
 * and Apply then writes the blended result to the skeleton, so tests that check a pose call them
 * in that order. The fade test takes its expected values from the animations applied directly,
 * without a state; the layer test works its own out from the setup pose and the keys.
 */
using Kesta.Engine.Animation;
using Xunit;

namespace Kesta.Engine.Tests.Animation;

/// <summary>Cross-fades between animations on a track, track alpha and additive layers.</summary>
public sealed class SkeletonMixingTests
{
    /// <summary>
    /// The setup pose is deliberately not neutral (rotation 5, scale 2), so a blend that forgot the
    /// setup values would show up. "nod" holds 10 throughout, which makes its share of a blend
    /// independent of time.
    /// </summary>
    private const string Json = """
        {
          "bones": [ { "name": "root", "rotation": 5 }, { "name": "arm", "parent": "root", "x": 10, "scaleX": 2 } ],
          "animations": {
            "swing": { "bones": {
              "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] },
              "arm": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 4, "y": 2 } ],
                       "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 2, "y": 0.5 } ] } } },
            "wave": { "bones": {
              "root": { "rotate": [ { "time": 0, "angle": 30, "curve": [0.25, 0, 0.75, 1] }, { "time": 1, "angle": -30 } ] },
              "arm": { "translate": [ { "time": 0, "x": -2, "y": 6 }, { "time": 1, "x": 0, "y": 0 } ],
                       "scale": [ { "time": 0, "x": 3, "y": 1 }, { "time": 1, "x": 1, "y": 1 } ] } } },
            "nod": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 10 }, { "time": 1, "angle": 10 } ] } } }
          }
        }
        """;

    private static SkeletonData Data() => SkeletonJson.Read(Json, "mix.skel.json", null);

    /// <summary>
    /// Flattens the pose to five values a bone, in skeleton order; index 2 is therefore the root's
    /// rotation.
    /// </summary>
    private static float[] Pose(Skeleton s) =>
        s.Bones.SelectMany(b => new[] { b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY }).ToArray();

    /// <summary>
    /// Poses a fresh skeleton from the animation alone, so nothing from an earlier frame or fade
    /// can enter the expected values.
    /// </summary>
    private static float[] PoseOf(SkeletonData data, string animation, float time)
    {
        var s = new Skeleton(data);
        data.RequireAnimation(animation).Apply(s, time);
        return Pose(s);
    }

    [Fact]
    public void Halfway_through_a_cross_fade_the_pose_is_the_mean_of_the_two()
    {
        var data = Data();
        var state = new AnimationState(data);
        state.SetMix("swing", "wave", 0.2f);
        var skeleton = new Skeleton(data);
        state.SetAnimation(0, "swing", true);
        state.Update(0.3f);
        var entry = state.SetAnimation(0, "wave", true);
        Assert.Equal(0.2f, entry.MixDuration);
        // Takes the 0.2 s fade to its midpoint. The outgoing animation keeps running meanwhile:
        // swing goes from 0.3 to 0.4 s while wave reaches 0.1 s.
        state.Update(0.1f);
        state.Apply(skeleton);
        var from = PoseOf(data, "swing", 0.4f);
        var to = PoseOf(data, "wave", 0.1f);
        var pose = Pose(skeleton);
        for (int i = 0; i < pose.Length; i++)
            Assert.True(MathF.Abs(pose[i] - (from[i] + to[i]) / 2f) < 1e-4f, $"value {i}: {pose[i]}, mean {(from[i] + to[i]) / 2f}");
        Assert.NotEqual(from[2], to[2]); // the two poses differ, so the mean says something

        // Completes the fade; Update alone lets go of the old entry, before any Apply. The next
        // pose must equal wave's exactly, with no trace of swing.
        state.Update(0.1f);
        Assert.Null(entry.MixingFrom);
        state.Apply(skeleton);
        Assert.Equal(PoseOf(data, "wave", 0.2f), Pose(skeleton));
    }

    [Fact]
    public void The_default_mix_applies_to_pairs_without_their_own_and_zero_cuts_at_once()
    {
        var state = new AnimationState(Data());
        state.SetAnimation(0, "swing", false);
        // No mix has been set yet, so the change is a cut and there is no entry to fade from.
        Assert.Null(state.SetAnimation(0, "wave", false).MixingFrom);
        state.DefaultMix = 0.5f;
        // An explicit 0 for a pair must win over the default of 0.5, not count as unset.
        state.SetMix("wave", "nod", 0f);
        var swing = state.SetAnimation(0, "swing", false);
        Assert.Equal(0.5f, swing.MixDuration);
        var wave = state.SetAnimation(0, "wave", false);
        Assert.Same(swing, wave.MixingFrom);
        Assert.Null(swing.MixingFrom); // the fade it was in is dropped: two deep is one too many
        var nod = state.SetAnimation(0, "nod", false);
        Assert.Null(nod.MixingFrom); // wave to nod has its own mix of 0
        Assert.Throws<ArgumentOutOfRangeException>(() => state.DefaultMix = -1f);
    }

    [Fact]
    public void A_higher_track_blends_by_its_alpha_or_adds_its_offsets()
    {
        var data = Data();
        var state = new AnimationState(data);
        var skeleton = new Skeleton(data);
        state.SetAnimation(0, "swing", true);
        var layer = state.SetAnimation(1, "nod", true);
        layer.Alpha = 0.25f;
        state.Update(0.5f);
        state.Apply(skeleton);
        // root: setup 5 + 45 from swing, moved a quarter of the way to nod's setup 5 + 10.
        float base0 = 5f + 45f;
        // 50 + (15 - 50) × 0.25 = 41.25: alpha moves the lower track's result towards the pose nod
        // would give alone.
        Assert.Equal(base0 + (15f - base0) * 0.25f, skeleton.Bones[0].Rotation, 4);

        // Clears the first result from the bones. There is no Update in between, so both modes are
        // compared at the same 0.5 s.
        skeleton.SetToSetupPose();
        layer.Blend = MixBlend.Additive;
        layer.Alpha = 0.5f;
        state.Apply(skeleton);
        // An additive layer contributes only its offset from setup, scaled by alpha: 50 + 10 × 0.5
        // = 55. The setup 5 is not counted twice.
        Assert.Equal(base0 + 10f * 0.5f, skeleton.Bones[0].Rotation, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => layer.Alpha = 1.5f);
    }
}
