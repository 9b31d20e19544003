/*
 * Checks that animation reaches its targets through two routes: curves that set properties on
 * scene objects, and bone poses that move mesh vertices. The clip test runs on the fixture's frame
 * clock, so the values it expects depend on how many steps have passed since Play. The skinning
 * test uses no clock: it poses a skeleton by hand, updates the world transforms, calls Skin and
 * reads the resulting vertices.
 */
using System.Numerics;
using Kesta.Engine.Animation;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Animation;

/// <summary>Clips of curves on objects' properties, and meshes skinned to a skeleton's bones.</summary>
public sealed class ClipAndSkinTests : EngineFixture
{
    /// <summary>
    /// Uses up the first frame before the test body, so that each later step counts as 0.25 s: two
    /// steps after Play put the clip at 0.5 s.
    /// </summary>
    public ClipAndSkinTests() : base(0.25) => Step();

    [Fact]
    public void A_clip_drives_a_childs_position_a_lights_intensity_and_a_persistent_field_and_loops()
    {
        BuiltInComponents.Register();
        var root = new SceneObject("root");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform);
        var light = root.AddComponent<Light>();
        var sphere = root.AddComponent<Kesta.Engine.Physics.SphereCollider>();
        var clip = new AnimationClip("wave") { Loop = true };
        // Both tangents equal the slope between the keys, which makes the curve a straight line:
        // at 0.5 s it gives 5, at 0.25 s 2.5. The path is relative to the player's object, and an
        // empty path is that object itself.
        clip.SetCurve("arm", "Transform", "LocalPosition.x", new AnimationCurve(new Keyframe(0, 0, 10, 10), new Keyframe(1, 10, 10, 10)));
        clip.SetCurve("", "Light", "Intensity", new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(1, 2, 2, 2)));
        clip.SetCurve("", "SphereCollider", "Radius", new AnimationCurve(new Keyframe(0, 1, 1, 1), new Keyframe(1, 2, 1, 1)));
        // No object has this path; the curve must be passed over without stopping the others.
        clip.SetCurve("missing/child", "Transform", "LocalPosition.x", new AnimationCurve(new Keyframe(0, 1)));
        Assert.Equal(1f, clip.Length);
        var player = root.AddComponent<AnimationPlayer>();
        player.Play(clip);
        Step(2);
        Assert.Equal(5f, arm.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, light.Intensity, 4);
        Assert.Equal(1.5f, sphere.Radius, 4);
        Step(3); // 1.25 s: looped to a quarter
        Assert.Equal(2.5f, arm.Transform.LocalPosition.X, 4);
        clip.Loop = false;
        // One more second carries the clip past its end, where it stops on the last key's value.
        Step(4);
        Assert.False(player.IsPlaying);
        Assert.Equal(10f, arm.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_skinned_mesh_follows_its_bones_by_weight()
    {
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10 } ] }
            """, "arm.skel.json", null);
        var pose = new Skeleton(data);
        pose.UpdateWorldTransform();
        var mesh = new Mesh("strip")
        {
            Vertices = [new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(12, 0, 1)],
            Triangles = [0, 1, 2],
        };
        var skin = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.BoneNames = ["root", "arm"];
        // Index 1 is the arm, and each vertex's weights sum to 1. The middle vertex sits on the
        // joint, so half of each bone still gives one point.
        skin.Weights = [BoneWeight.One(0), new BoneWeight { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f }, BoneWeight.One(1)];
        skin.Skin(pose);
        Assert.Equal(mesh.Vertices, skin.SkinnedMesh.Vertices); // the setup pose leaves it as made

        pose.FindBone("arm")!.Rotation = 90f; // the arm turns about its own origin at (10, 0)
        // Rotation is local to the bone, so the world transforms must be refreshed before Skin.
        // The last vertex's offset (2, 0) from the joint turns to (0, 2), giving (10, 2, 1), which
        // the unit scale doubles.
        pose.UpdateWorldTransform();
        skin.Skin(pose, unitScale: 2f);
        var v = skin.SkinnedMesh.Vertices;
        Assert.True(Vector3.Distance(v[0], Vector3.Zero) < 1e-4f);
        Assert.True(Vector3.Distance(v[1], new Vector3(20, 0, 0)) < 1e-4f, $"{v[1]}"); // on the joint: both agree
        Assert.True(Vector3.Distance(v[2], new Vector3(20, 4, 2)) < 1e-4f, $"{v[2]}");  // 2 along the arm, now up
    }
}
