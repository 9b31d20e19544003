/*
 * Checks that vectors, rays, bounds, layer masks, labels, physics queries and the event system
 * behave the same in Lua as in C#. The constructor boots a host with an empty Main script; most
 * tests then build a scene in C#, let a chunk act on it or question it, and compare the answer.
 * Run brings back one string, so expected values are written the way Lua prints them. Pointer
 * queries need a Step after each move before the script asks.
 */
using Kesta.Host.Tests.Scripting;
using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Bindings;

/// <summary>The engine's value types, rich-text labels and the event system as scripts reach them.</summary>
public sealed class EngineTypeBindingTests : ScriptedHost
{
    private LuaEnvironment Env => Looper.LuaEnvironment!;

    public EngineTypeBindingTests()
    {
        Script("Main", "function Main() end");
        Boot();
    }

    private string Run(string chunk) => (string)Env.DoString(chunk)[0]!;

    [Fact]
    public void A_layout_rectangle_gives_its_four_world_corners_to_a_script()
    {
        var panel = new SceneObject("Panel", layout: true);
        panel.LayoutRect!.SizeDelta = new Vector2(200, 100);
        panel.Transform.Position = new Vector3(10, 20, 0);
        // Taken from C# before the script runs, so the test compares the two routes and does not
        // repeat the corner arithmetic.
        var expected = panel.LayoutRect.GetWorldCorners();

        var text = Run("""
            local c = CS.SceneObject.Find('Panel').LayoutRect:GetWorldCorners()
            local parts = { c.Length }
            for i = 0, c.Length - 1 do parts[#parts + 1] = tostring(c[i]) end
            return table.concat(parts, ' ')
            """);

        Assert.Equal("4 " + string.Join(" ", expected.Select(Format)), text);
        // Opposite corners must differ; a rectangle collapsed to a point would otherwise pass the
        // text comparison.
        Assert.NotEqual(expected[0], expected[2]);
    }

    // As the bridge writes vectors.
    private static string Format(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

    /// <summary>
    /// Writes at least one and at most five decimals, so 10 becomes "10.0". The invariant culture
    /// keeps a point as the separator on machines that use a comma.
    /// </summary>
    private static string F(float f) => f.ToString("0.0####", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Value_types_are_copies_with_their_constructors_fields_and_members()
    {
        // The direction (0, 0, 5) is normalised, so its z reads 1.0 and GetPoint(2) lies at z 2.
        // Bounds take a full size: 2 means from -1 to 1, with the edge included. Encapsulate
        // returns a new box reaching x 5 and leaves `b` alone, which is why moving the centre to
        // 10 gives a minimum of 9. Layers 0 and 3 make the mask 1 + 8 = 9.
        var text = Run("""
            local parts = {}
            local function add(v) parts[#parts + 1] = tostring(v) end
            local ray = CS.Ray(CS.Vector3(1, 0, 0), CS.Vector3(0, 0, 5))
            add(ray.Direction.z) add(ray:GetPoint(2).z) add(ray.Origin.x)
            local b = CS.Bounds(CS.Vector3(0, 0, 0), CS.Vector3(2, 2, 2))
            add(b:Contains(CS.Vector3(1, 1, 1))) add(b:Contains(CS.Vector3(1.5, 0, 0)))
            add(b:Intersects(CS.Bounds.FromMinMax(CS.Vector3(0.5, 0.5, 0.5), CS.Vector3(3, 3, 3))))
            add(b:Encapsulate(CS.Vector3(5, 0, 0)).Max.x)
            b.Center = CS.Vector3(10, 0, 0)
            add(b.Min.x)
            local m = CS.LayerMask.FromLayers(0, 3)
            add(m.Value) add(m:Contains(3)) add(m:Contains(1)) add(CS.LayerMask.All.Value) add(CS.LayerMask(4) == CS.LayerMask.FromLayers(2))
            return table.concat(parts, ' ')
            """);
        Assert.Equal("1.0 2.0 1.0 true false true 5.0 9.0 9 true false -1 true", text);

        var e = Assert.Throws<LuaException>(() => Env.DoString("CS.LayerMask.FromLayers(32)"));
        Assert.Contains("0 to 31", e.LuaMessage);
    }

    [Fact]
    public void A_ray_cast_from_a_script_returns_the_hit_and_respects_distance_and_mask()
    {
        var box = new SceneObject("Crate");
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<Kesta.Engine.Physics.BoxCollider>();
        box.Layer = 3;
        Step();

        // Raycast returns the hit flag and then the details. The near face of the crate is at z
        // 4.5, half a unit before its centre at 5. The second cast stops at distance 1, and the
        // third looks only at layer 1 while the crate is on layer 3.
        var text = Run("""
            local ray = CS.Ray(CS.Vector3(0, 0, 0), CS.Vector3(0, 0, 1))
            local hit, info = CS.Physics.Raycast(ray)
            local missShort = CS.Physics.Raycast(ray, 1)
            local missMask = CS.Physics.Raycast(ray, 100, CS.LayerMask.FromLayers(1).Value)
            return table.concat({ tostring(hit), info.SceneObject.Name, tostring(info.Distance), tostring(info.Normal.z),
                tostring(missShort), tostring(missMask) }, ' ')
            """);

        Assert.Equal("true Crate 4.5 -1.0 false false", text);
    }

    [Fact]
    public void A_script_drives_a_rich_text_label_and_its_font_material()
    {
        var label = new SceneObject("Title", layout: true).AddComponent<RichTextLabel>();
        // The counts are taken as a baseline because creating the label may already have marked
        // it, so only the increase is checked.
        int vertices = label.VerticesDirtyCount, materials = label.MaterialDirtyCount;

        // FontMaterial first gives the font's shared material, and reading it makes no copy. The
        // script therefore builds its own Material before setting the outline; setting it on the
        // shared one would alter the font's material itself.
        Env.DoString("""
            local label = CS.SceneObject.Find('Title'):GetComponent('RichTextLabel')
            label.Text = 'Level 3'
            label.Color = CS.Color(1, 0.5, 0, 1)
            shared = label.FontMaterial
            local own = CS.Material(label.FontMaterial)
            own:SetFloat('_OutlineWidth', 0.2)
            label.FontMaterial = own
            label:SetVerticesDirty()
            label:SetAllDirty()
            """);

        Assert.Equal(("Level 3", 0.5f), (label.Text, label.Color.G));
        Assert.Same(label.Font.Material, Global<Material>("shared"));
        Assert.NotSame(label.Font.Material, label.FontMaterial);
        Assert.Same(label.FontMaterial, label.Material);
        Assert.Equal(0.2f, label.FontMaterial.GetFloat("_OutlineWidth"));
        // Text and colour mark the vertices, the explicit calls once and once more, the material assignment and SetAllDirty the material.
        Assert.Equal((vertices + 4, materials + 2), (label.VerticesDirtyCount, label.MaterialDirtyCount));
    }

    [Fact]
    public void A_script_asks_the_current_event_system_whether_the_pointer_is_over_ui()
    {
        Assert.Equal("nil", Run("return tostring(CS.EventSystem.Current)"));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas", layout: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        canvas.UpdatePlacement();
        var button = new SceneObject("Button", layout: true);
        button.Transform.SetParent(canvasObject.Transform, false);
        button.LayoutRect!.SizeDelta = new Vector2(200, 100);
        button.AddComponent<Image>();
        var centre = new Vector2(Kesta.Engine.Platform.ScreenInfo.Width / 2f, Kesta.Engine.Platform.ScreenInfo.Height / 2f);
        // The `and` yields nil when nothing is under the pointer, so the name is not read from a
        // nil object.
        const string ask = "local es = CS.EventSystem.Current return tostring(es.IsPointerOverUI) .. ' ' .. tostring(es.PointerOverObject and es.PointerOverObject.Name)";

        PointerInput.For(Runtime).Position = centre;
        Step();
        Assert.Equal("true Button", Run(ask));

        // 400 upwards is far beyond the button's half height of 50, so nothing is hit.
        PointerInput.For(Runtime).Position = centre + new Vector2(0, 400);
        Step();
        Assert.Equal("false nil", Run(ask));

        // A world object under the pointer is something the pointer is over, but not UI.
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<PhysicsRaycaster>();
        var crate = new SceneObject("Crate");
        // At y 3 the crate projects above the screen centre, clear of the button, which would
        // otherwise be hit as UI.
        crate.Transform.Position = new Vector3(0, 3, 0);
        crate.AddComponent<Kesta.Engine.Physics.BoxCollider>();
        var onCrate = camera.WorldToScreenPoint(crate.Transform.Position);
        PointerInput.For(Runtime).Position = new Vector2(onCrate.X, onCrate.Y);
        Step();
        Assert.Equal("false Crate", Run(ask));
    }
}
