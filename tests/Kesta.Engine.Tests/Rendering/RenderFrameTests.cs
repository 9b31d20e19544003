/*
 * Builds render frames from small scenes and inspects the resulting camera passes, UI draws and
 * vertices without drawing anything. The helpers create cameras and cubes, the UI fixture supplies
 * canvases and graphics, and RenderFrameBuilder.Build turns the runtime's current scene into the
 * frame held by the test. Other tests cover camera projection, GUI labels, material copies and
 * allocation. Expected coordinates assume a 1080 x 2400 screen with its centre at (540, 1200) and
 * Y pointing up.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.UI;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.Rendering;

public sealed class RenderFrameTests : UiFixture
{
    /// <summary>
    /// The same frame is passed to repeated builds, and a build replaces the earlier content, so
    /// draws must be read before the next one.
    /// </summary>
    private readonly RenderFrame frame = new();
    private readonly RenderFrameBuilder builder = new();

    /// <summary>
    /// The default mask of -1 has all bits set and so matches any layer. The camera sits at z =
    /// -10, which puts objects near the origin in front of it.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, int mask = -1)
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(0, 0, -10);
        var c = so.AddComponent<Camera>();
        c.Depth = depth;
        c.CullingMask = mask;
        return c;
    }

    private static MeshRenderer MakeCube(string name, int layer, Material m)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMaterial = m;
        return r;
    }

    [Fact]
    public void Cameras_draw_by_depth_and_see_only_their_layers()
    {
        var m = new Material(ShaderNames.Lit);
        // A mask of 1 << 3 admits layer 3 only. This camera is made first but has the higher
        // depth, so a correct order cannot come from creation order.
        var front = MakeCamera("front", depth: 5, mask: 1 << 3);
        var back = MakeCamera("back", depth: -1);
        MakeCube("a", 0, m);
        MakeCube("b", 3, m).Transform.Position = new Vector3(3, 0, 0);
        var hidden = MakeCube("c", 3, m);
        // It sits on a layer both cameras see, so only Visible keeps it out of the counts below.
        hidden.Visible = false;

        builder.Build(Runtime, frame);

        Assert.Equal(new[] { back, front }, frame.Cameras.Select(p => p.Camera));
        // The back camera sees "a" and "b", the front one only "b". MeshStart indexes the shared
        // mesh list, and the translation of (3, 0, 0) proves that the entry found there is "b".
        Assert.Equal(2, frame.Cameras[0].MeshCount);
        Assert.Equal(1, frame.Cameras[1].MeshCount);
        Assert.Equal(new Vector3(3, 0, 0), frame.Meshes[frame.Cameras[1].MeshStart].World.Translation);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_with_same_texture_graphics_batched_and_text_kept_in_place()
    {
        var top = MakeCanvas("top", sortingOrder: 2);
        var bottom = MakeCanvas("bottom", sortingOrder: -1);
        var onTop = Add<Image>(top, "onTop", new Vector2(10, 10));
        Add<Image>(bottom, "b1", new Vector2(10, 10));
        Add<Image>(bottom, "b2", new Vector2(10, 10));
        var label = Add<Text>(bottom, "label", new Vector2(100, 40));
        label.Text = "hi";
        Add<Image>(bottom, "b3", new Vector2(10, 10));

        builder.Build(Runtime, frame);

        // A draw carries the name of its first graphic, and an image takes 6 indices, so 12 means
        // two images in one draw. The text splits b1 and b2 from b3: joining them across it would
        // change what covers what.
        var kinds = frame.UiDraws.Select(d => (d.Kind, d.Graphic.SceneObject.Name, d.IndexCount)).ToArray();
        Assert.Equal(new[]
        {
            (RenderFrame.UiDrawKind.Geometry, "b1", 12), // b1 and b2 share one draw
            (RenderFrame.UiDrawKind.Text, "label", 0),
            // b3 and the top canvas's image follow each other in drawing order, so they batch too.
            (RenderFrame.UiDrawKind.Geometry, "b3", 12),
        }, kinds);
        // A 100 x 40 label centred on the screen starts at 540 - 50 = 490 and 1200 - 20 = 1180.
        Assert.Equal(new Rect(490, 1180, 100, 40), frame.UiDraws[1].ScreenRect);
        onTop.SceneObject.SetActive(false);
        builder.Build(Runtime, frame);
        // Hiding the top image only shortens the last batch to b3, so the count stays at three; a
        // build that appended to the old content would give six.
        Assert.Equal(3, frame.UiDraws.Count);
    }

    /// <summary>
    /// The full rectangle covers x 440 to 640 and y 1150 to 1250. A horizontal amount of 0.25 is 50
    /// pixels, taken from the left edge for origin 0 (440 to 490) and from the right edge for
    /// origin 1 (590 to 640).
    /// </summary>
    public static TheoryData<FillMethod, int, float, float, float, float, float> Fills => new()
    {
        // method, origin, amount, expected xMin, xMax, yMin, yMax of the drawn area in screen pixels (rect 200 x 100 at the centre)
        { FillMethod.Horizontal, 0, 0.25f, 440, 490, 1150, 1250 },
        { FillMethod.Horizontal, 1, 0.25f, 590, 640, 1150, 1250 },
        { FillMethod.Vertical, 0, 0.5f, 440, 640, 1150, 1200 },
        { FillMethod.Vertical, 1, 1.7f, 440, 640, 1150, 1250 }, // drawn clamped to 1
        { FillMethod.Radial360, 0, 0.5f, 440, 540, 1150, 1250 }, // clockwise from the bottom: the left half
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Filled_images_draw_the_filled_part_only(FillMethod method, int origin, float amount, float xMin, float xMax, float yMin, float yMax)
    {
        var canvas = MakeCanvas();
        var img = Add<Image>(canvas, "bar", new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        // The property is not clamped, so 1.7 reads back as 1.7; the limit applies only when the
        // geometry is made.
        Assert.Equal(amount, img.FillAmount); // kept as given

        builder.Build(Runtime, frame);

        var v = frame.UiMesh.Vertices.ToArray();
        // Only the extremes of the vertices are compared, so the test does not depend on how many
        // triangles a fill uses.
        Assert.Equal(xMin, v.Min(p => p.Position.X), 1);
        Assert.Equal(xMax, v.Max(p => p.Position.X), 1);
        Assert.Equal(yMin, v.Min(p => p.Position.Y), 1);
        Assert.Equal(yMax, v.Max(p => p.Position.Y), 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void An_empty_fill_draws_nothing(float amount)
    {
        var canvas = MakeCanvas();
        var img = Add<Image>(canvas, "bar", new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillAmount = amount;
        builder.Build(Runtime, frame);
        // Zero and negative amounts leave no draw at all, not a draw with empty geometry.
        Assert.Empty(frame.UiDraws);
    }

    [Fact]
    public void Camera_world_and_screen_points_round_trip_in_perspective_and_orthographic()
    {
        var cam = MakeCamera("Main Camera", 0);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        foreach (bool ortho in new[] { false, true })
        {
            cam.Orthographic = ortho;
            var world = new Vector3(1.5f, -2f, 4f);
            var screen = cam.WorldToScreenPoint(world);
            // Z carries the depth in front of the camera, and ScreenToWorldPoint needs it to get
            // back to the same world point.
            Assert.True(screen.Z > 0);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"ortho={ortho}: {back}");
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Projects the world point onto the ray and takes the nearest point, which works only
            // for a direction of length 1. A distance near zero means the ray passes through the
            // point.
            var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(world, closest) < 1e-3f);
        }
        // The camera's right is the screen's right.
        cam.Transform.Rotation = Quaternion.Identity;
        cam.Orthographic = false;
        // One unit to the right lands right of the centre column at 540, and one unit up lands
        // above the centre row at 1200.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 540);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 1200);
    }

    [Fact]
    public void Gui_labels_are_those_of_the_current_frame()
    {
        var hud = new SceneObject("hud").AddComponent<LabelBehaviour>();
        Runtime.Step();
        var labels = Gui.LabelsOf(Runtime);
        Assert.Single(labels);
        // The text is "FPS: 1" because OnGui ran exactly once in the step; a second GUI pass would
        // count further and add another label.
        Assert.Equal(("FPS: 1", 30, Color.Red), (labels[0].Text, labels[0].FontSize, labels[0].TextColor));
        hud.Enabled = false;
        Runtime.Step();
        // Labels belong to the frame that made them, so a step without any OnGui call leaves the
        // list empty.
        Assert.Empty(Gui.LabelsOf(Runtime));
    }

    private sealed class LabelBehaviour : ScriptBehaviour
    {
        private readonly GuiStyle style = new() { FontSize = 30, TextColor = Color.Red };
        private int n;

        /// <summary>
        /// The counter rises with each call, which makes the number of GUI passes visible in the
        /// text.
        /// </summary>
        protected override void OnGui() => Gui.Label(new Rect(0, 0, 100, 100), "FPS: " + ++n, style);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_made_once()
    {
        var shared = new Material(ShaderNames.Lit);
        var a = MakeCube("a", 0, shared);
        var b = MakeCube("b", 0, shared);
        // Reading Material gives the renderer its own copy, and SharedMaterial refers to that copy
        // from then on. Changing the colour therefore leaves the shared material and cube "b"
        // untouched.
        a.Material!.Color = Color.Red;
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.NotSame(shared, a.Material);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void A_camera_canvas_draws_its_graphics_where_the_camera_sees_them()
    {
        var cam = MakeCamera("Main Camera", 0);
        var canvas = MakeCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 20;
        // The image is offset 100 from the centre, so it spans 640 - 100 = 540 to 740 across and
        // 1200 - 50 = 1150 to 1250 up. The plane distance of 20 does not alter these numbers.
        Add<Image>(canvas, "img", new Vector2(200, 100), new Vector2(100, 0));
        builder.Build(Runtime, frame);
        var v = frame.UiMesh.Vertices.ToArray();
        // At scale 1 a camera canvas spans the screen like an overlay one: canvas units are screen pixels here.
        Assert.Equal(540, v.Min(p => p.Position.X), 1);
        Assert.Equal(740, v.Max(p => p.Position.X), 1);
        Assert.Equal(1150, v.Min(p => p.Position.Y), 1);
        Assert.Equal(1250, v.Max(p => p.Position.Y), 1);
    }

    [Fact]
    public void Building_a_frame_and_processing_the_pointer_allocate_nothing_once_warm()
    {
        MakeCamera("Main Camera", 0);
        var m = new Material(ShaderNames.Lit);
        for (int i = 0; i < 50; i++) MakeCube("c" + i, 0, m);
        var events = MakeEventSystem();
        var canvas = MakeCanvas();
        for (int i = 0; i < 20; i++)
        {
            // Images 40 wide stand 45 apart, with centres from x = 90 to 945 on the screen. The
            // pointer later moves from 90 to 850 in steps of 40, so it enters and leaves images
            // along the way.
            var img = Add<Image>(canvas, "i" + i, new Vector2(40, 40), new Vector2(i * 45 - 450, 0));
            // Alternates the two image types, so that both the radial fill and the plain quad are
            // covered by the measurement.
            img.Type = i % 2 == 0 ? ImageType.Filled : ImageType.Simple;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0.4f;
        }
        var pointer = Kesta.Engine.Input.PointerInput.For(Runtime);
        // Warm up over the same path, so the first enter and exit of each handler kind (whose cached callbacks
        // are made on first use) happen before the measurement.
        for (int i = 0; i < 20; i++)
        {
            builder.Build(Runtime, frame);
            pointer.Position = new Vector2(90 + i * 40, 1200);
            events.Process();
        }
        // The counter covers only the current thread, so work on other threads does not disturb
        // the result. The measured loop must repeat the warm-up exactly, as a new path could make
        // buffers grow or create callbacks for the first time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            builder.Build(Runtime, frame);
            pointer.Position = new Vector2(90 + i * 40, 1200);
            events.Process();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
