/*
 * Runs skeletons through the engine's frame loop and checks what the scene and canvas components
 * produce: mesh corners, colours, texture coordinates, draws and the position of objects that
 * follow a bone. Each test builds its objects from the TwoBones data, advances time with Step and
 * then reads the result, so the pose depends only on the number of frames stepped. The expected
 * coordinates are worked out by hand from the bone offsets and slot sizes in that data. The
 * AssertNear overloads compare X and Y within the shared tolerance.
 */
using System.Numerics;
using Kesta.Engine.Animation;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.Animation;

public sealed class SkeletonComponentTests : EngineFixture
{
    private const float Tol = 1e-3f;

    // 0.0625 s frames add up exactly, so 8 frames take the "linear" animation half way: root at 45°. The
    // runtime's first frame has no elapsed time, so it is stepped before anything is made.
    public SkeletonComponentTests() : base(0.0625) => Step();

    /// <summary>
    /// Eight frames of 0.0625 s make 0.5 s, which is 45° on a rotation that runs from 0° to 90° in
    /// one second. The test adds no MeshFilter or MeshRenderer itself, so finding them on the
    /// object also shows that the component supplied them.
    /// </summary>
    [Fact]
    public void The_scene_skeleton_poses_on_the_frame_loop_and_draws_its_quads_with_the_atlas_texture()
    {
        var obj = new SceneObject("Arm");
        obj.Transform.Position = new Vector3(1, 2, 0);
        var skeleton = obj.AddComponent<SceneSkeleton>();
        skeleton.AnimationName = "linear";
        skeleton.UnitsPerPixel = 0.5f;
        skeleton.SkeletonData = TwoBones.Data();
        var follower = new SceneObject("Hand").AddComponent<BoneFollower>();
        follower.SceneSkeleton = skeleton;
        follower.BoneName = "arm";
        new SceneObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);

        Step(8);
        Assert.Equal(45f, skeleton.Skeleton!.RootBone!.Rotation, Tol);
        var mesh = obj.GetComponent<MeshFilter>()!.Mesh!;
        // Slot "hand": a 4 x 2 block centred 2 along the arm, which starts 10 along the root, all at 45° and halved.
        var c = MathF.Cos(MathF.PI / 4);
        // Turns a point in root space by 45° and then applies UnitsPerPixel of 0.5. The arm's
        // origin (10, 0) becomes about (3.54, 3.54). The object's own position is left out,
        // because mesh vertices are local to it.
        Vector2 Corner(float x, float y) => new Vector2(x * c - y * c, x * c + y * c) * 0.5f;
        // Each slot gives four vertices in slot order, so "base" fills 0 to 3 and "hand" 4 to 7.
        // The hand block is 4 wide and centred at 2, so it runs from 10 to 14 along the root's
        // axis.
        var v = mesh.Vertices;
        Assert.Equal(8, v.Length);
        AssertNear(Corner(10, -1), v[4]);
        AssertNear(Corner(10, 1), v[5]);
        AssertNear(Corner(14, 1), v[6]);
        AssertNear(Corner(14, -1), v[7]);
        Assert.Equal(128 / 255f, mesh.Colors[4].A, Tol); // the slot's setup colour, #FFFFFF80
        Assert.Equal(new Vector2(0, 0), mesh.Uv[4]); // the "white" region: the atlas's bottom row
        // The white region covers the full width and one of the two texture rows, so its far
        // corner is at (1, 0.5).
        Assert.Equal(new Vector2(1, 0.5f), mesh.Uv[6]);

        var material = obj.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(skeleton.Skeleton.Data.Atlas!.GetSprite("white")!.Texture, material.MainTexture);
        var frame = new RenderFrame();
        new RenderFrameBuilder().Build(Runtime, frame);
        Assert.Contains(frame.Meshes, d => d.Mesh == mesh && d.Material == material);

        // The follower sits on the arm's origin in world space and turns with it.
        var expected = new Vector3(1, 2, 0) + new Vector3(Corner(10, 0), 0);
        // With the object at (1, 2), the expected point is about (4.54, 5.54).
        AssertNear(new Vector2(expected.X, expected.Y), follower.Transform.Position);
        Assert.Equal(45f, follower.Transform.EulerAnglesWorld.Z, 0.01f);
    }

    /// <summary>
    /// Ten skeletons, five of each kind, share one SkeletonData, and "events" is used because it
    /// has scale, attachment, colour and event keys.
    /// </summary>
    [Fact]
    public void Frames_of_animating_scene_and_canvas_skeletons_allocate_nothing()
    {
        var data = TwoBones.Data();
        var canvasObj = new SceneObject("Canvas", layout: true);
        canvasObj.AddComponent<Canvas>();
        for (int i = 0; i < 5; i++)
        {
            var s = new SceneObject("Arm" + i).AddComponent<SceneSkeleton>();
            s.AnimationName = "events";
            s.SkeletonData = data;
            var uiObj = new SceneObject("UiArm" + i, layout: true);
            uiObj.Transform.SetParent(canvasObj.Transform, false);
            var g = uiObj.AddComponent<CanvasSkeleton>();
            g.AnimationName = "events";
            g.SkeletonData = data;
        }
        // Twenty warm-up frames last 1.25 s, longer than the one-second animation, so its keys are
        // passed and first-use allocations are made before counting starts. The counter covers the
        // current thread only.
        Step(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Without data the component creates no skeleton, state or mesh filter, even after frames have
    /// run. With data, four frames reach 22.5°; four more would reach 45° if Freeze did not hold
    /// the pose.
    /// </summary>
    [Fact]
    public void A_frozen_or_data_less_scene_skeleton_keeps_still()
    {
        var empty = new SceneObject("Empty").AddComponent<SceneSkeleton>();
        Step(2);
        Assert.Null(empty.Skeleton);
        Assert.Null(empty.AnimationState);
        Assert.Null(empty.GetComponent<MeshFilter>());

        var skeleton = new SceneObject("Arm").AddComponent<SceneSkeleton>();
        skeleton.AnimationName = "linear";
        skeleton.SkeletonData = TwoBones.Data();
        Step(4);
        skeleton.Freeze = true;
        Step(4);
        Assert.Equal(22.5f, skeleton.Skeleton!.RootBone!.Rotation, Tol);
    }

    /// <summary>
    /// The pivot is moved off the canvas origin so that geometry built around the wrong point would
    /// show. Positions are checked relative to the pivot that layout produced.
    /// </summary>
    [Fact]
    public void The_user_interface_skeleton_is_canvas_geometry_around_its_pivot()
    {
        var canvasObj = new SceneObject("Canvas", layout: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        var obj = new SceneObject("Arm", layout: true);
        obj.Transform.SetParent(canvasObj.Transform, false);
        obj.LayoutRect!.AnchoredPosition = new Vector2(100, 50);
        var graphic = obj.AddComponent<CanvasSkeleton>();
        graphic.AnimationName = "linear";
        graphic.Scale = 10f;
        graphic.SkeletonData = TwoBones.Data();
        var followerObj = new SceneObject("Hand", layout: true);
        followerObj.Transform.SetParent(canvasObj.Transform, false);
        var follower = followerObj.AddComponent<BoneFollowerGraphic>();
        follower.CanvasSkeleton = graphic;
        follower.BoneName = "arm";

        Step(16); // the root has turned 90°: the arm points straight up from the pivot
        var frame = new RenderFrame();
        new RenderFrameBuilder().Build(Runtime, frame);
        var draw = Assert.Single(frame.UiDraws, d => d.Graphic == graphic);
        Assert.Same(graphic.Skeleton!.Data.Atlas!.GetSprite("white")!.Texture, draw.Texture);
        Assert.Equal(12, draw.IndexCount); // two quads
        var pivot = obj.LayoutRect.Position;
        // This skeleton is the only graphic with geometry here, so its vertices start at 0 in the
        // shared mesh and the hand quad is 4 to 7. A corner (10, -1) turned by 90° is (1, 10), and
        // times 10 it is (10, 100); likewise (14, 1) becomes (-10, 140).
        var v = frame.UiMesh.Vertices;
        // The hand's block: 10..14 along the arm (now +Y), ±1 across, times the scale of 10.
        var hand = v[4..8].ToArray().Select(x => x.Position - new Vector2(pivot.X, pivot.Y)).ToArray();
        AssertNear(new Vector2(10, 100), hand[0]);
        AssertNear(new Vector2(-10, 140), hand[2]);
        AssertNear(new Vector2(pivot.X, pivot.Y + 100), follower.Transform.Position);
    }

    /// <summary>
    /// Z is ignored, so a vertex or transform position can be checked against a flat expected
    /// point.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
    }
}
