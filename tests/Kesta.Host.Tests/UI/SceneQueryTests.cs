/*
 * Calls the scene, physics and UI queries from Lua and compares the answers with a scene set up in
 * C#. Each test creates named objects, and its script finds them by name and returns one line of
 * text through Run, so a single comparison covers several answers. Ball and CanvasWith build the
 * repeated pieces for the physics and canvas tests. Changes take effect in frames, so Step stands
 * between a change and a query wherever the engine has to catch up.
 */
using System.Numerics;
using Kesta.Engine.Physics;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Host.Tests.UI;

/// <summary>Liveness, destroy, reachability, physics queries, the canvas test and world corners, as scripts call them.</summary>
public sealed class SceneQueryTests : UiScriptHost
{
    [Fact]
    public void IsNull_and_Destroy_follow_the_engine_object_lifetime()
    {
        new SceneObject("Now");
        new SceneObject("Later");
        new SceneObject("Gone");
        // The three names are Lua globals, so later runs still see the same references. Destroying
        // an object that is already gone, or nil, must pass without an error.
        Run("""
            now, later, gone = CS.SceneObject.Find('Now'), CS.SceneObject.Find('Later'), CS.SceneObject.Find('Gone')
            CS.EngineObject.DestroyNow(gone)
            CS.Core.Destroy(gone) CS.Core.Destroy(nil)
            CS.Core.Destroy(now) CS.Core.Destroy(later, 0.5)
            return ''
            """);
        // The variables keep their references throughout, so IsNull has to look at the engine
        // object behind a value and not only test for nil.
        const string State = "return tostring(CS.Core.IsNull(nil)) .. ' ' .. tostring(CS.Core.IsNull(now)) .. ' ' .. tostring(CS.Core.IsNull(later)) .. ' ' .. tostring(CS.Core.IsNull(gone))";
        // Only DestroyNow acts at once. An object given to Core.Destroy stays alive until a frame
        // has run, so now still counts as present here.
        Assert.Equal("true false false true", Run(State));
        Step();
        Assert.Equal("true true false true", Run(State));
        // With frames of 1/60 s, the delay of 0.5 s is about 30 frames. The check after 21 frames
        // must find the object alive, and the one after 36 must find it gone.
        Step(20);
        Assert.Equal("true true false true", Run(State));
        Step(15);
        Assert.Equal("true true true true", Run(State));
    }

    [Fact]
    public void Reachability_is_0_1_2_whatever_the_engine_calls_it()
    {
        var seen = new List<string>();
        // The order of the states is the order of the expected numbers: none is 0, a local network
        // is 1 and carrier data is 2. Scripts compare these numbers, so renaming or reordering the
        // engine's enum must not change them.
        foreach (var state in new[] { NetworkReachability.NotReachable, NetworkReachability.LocalAreaNetwork, NetworkReachability.CarrierData })
        {
            Runtime.Application.InternetReachability = state;
            seen.Add(Run("return CS.Core.GetNetworkReachability()"));
        }
        Assert.Equal(["0", "1", "2"], seen);
        // A device profile names the state a phone starts in.
        Assert.Equal(NetworkReachability.CarrierData, DeviceProfile.Parse("""{ "reachability": "CarrierData" }""", "mobile.json").Reachability);
    }

    /// <summary>
    /// The radius of 0.05 keeps a ball close to a point, yet still shifts results: it adds 0.05 to
    /// the reach of an overlap and takes 0.05 off a ray's distance.
    /// </summary>
    private static void Ball(string name, Vector3 at, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.05f;
    }

    [Fact]
    public void Overlaps_pick_sphere_or_box_by_argument_count_and_ray_casts_return_the_hit()
    {
        // The offsets tell the shapes apart. Corner is about 1.56 from the centre, outside a
        // sphere of radius 1 but inside a box with half extents of 1. Face lies within both, and
        // Outside, whose nearest point is 1.25 away, within neither. Masked would lie within both
        // but is on layer 4.
        var p = new Vector3(5, 5, 5);
        Ball("Corner", p + new Vector3(0.9f, 0.9f, 0.9f));
        Ball("Face", p + new Vector3(0, 0, -0.98f));
        Ball("Outside", p + new Vector3(1.3f, 0, 0));
        Ball("Masked", p + new Vector3(0, 0.5f, 0), layer: 4);
        Step();

        // A vector as the second argument selects the box and a number the sphere. The mask -1
        // takes in every layer, and ~(1 << 4) leaves out layer 4. The result is a .NET array,
        // indexed from 0, and its names are sorted so that the order of the hits does not matter.
        var text = Run("""
            local p = CS.Vector3(5, 5, 5)
            local function names(list)
              local n = {}
              for i = 0, list.Length - 1 do n[#n + 1] = list[i].SceneObject.Name end
              table.sort(n)
              return table.concat(n, ',')
            end
            local box = CS.PhysicsUtils.OverlapSphere(p, CS.Vector3(1, 1, 1), CS.Quaternion.identity, -1)
            local sphere = CS.PhysicsUtils.OverlapSphere(p, 1, -1)
            local unmasked = CS.PhysicsUtils.OverlapSphere(p, CS.Vector3(1, 1, 1), CS.Quaternion.identity, ~(1 << 4))
            local hit, info = CS.PhysicsUtils.Raycast(CS.Ray(CS.Vector3(5, 5, 0), CS.Vector3(0, 0, 1)), 100, -1)
            local hit2, info2 = CS.PhysicsUtils.Raycast(CS.Vector3(5, 5, 0), CS.Vector3(0, 0, 1), 1, -1)
            return table.concat({ names(box), names(sphere), names(unmasked), tostring(hit), info.SceneObject.Name,
              string.format('%.2f', info.Distance), tostring(hit2) }, ' | ')
            """);
        // The ray starts at z = 0 and meets Face, centred at z = 4.02, on its near side at 4.02 -
        // 0.05 = 3.97. The second ray may travel only 1 unit, so it hits nothing.
        Assert.Equal("Corner,Face,Masked | Face,Masked | Corner,Face | true | Face | 3.97 | false", text);
    }

    /// <summary>
    /// Builds a canvas with one 200-unit square image in its middle. Without a raycaster the canvas
    /// still draws, but it has nothing to test points with.
    /// </summary>
    private (SceneObject Canvas, Graphic Graphic) CanvasWith(string name, bool raycaster, int sortingOrder = 0)
    {
        var canvasObject = new SceneObject(name, layout: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.UpdatePlacement();
        if (raycaster) canvasObject.AddComponent<GraphicRaycaster>();
        var child = new SceneObject(name + " Image", layout: true);
        child.Transform.SetParent(canvasObject.Transform, false);
        child.LayoutRect!.SizeDelta = new Vector2(200, 200);
        return (canvasObject, child.AddComponent<Image>());
    }

    [Fact]
    public void IsOverUI_asks_only_that_canvas_and_counts_only_raycast_targets()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var (_, lower) = CanvasWith("Lower", raycaster: true);
        var (_, upper) = CanvasWith("Upper", raycaster: true, sortingOrder: 5);
        CanvasWith("Bare", raycaster: false);
        // The third question is 300 units above the centre, well past the image's upper edge at
        // 100, so it stays false throughout.
        const string Ask = """
            local centre = CS.Vector2(CS.ScreenInfo.Width / 2, CS.ScreenInfo.Height / 2)
            local function over(name, at) return tostring(CS.SceneObject.Find(name):GetComponent('Canvas'):IsOverUI(at)) end
            return over('Lower', centre) .. ' ' .. over('Upper', centre) .. ' ' .. over('Lower', centre + CS.Vector2(0, 300))
            """;
        // The upper canvas covers the lower one, yet each answers for its own graphics.
        Assert.Equal("true true false", Run(Ask));
        // Switching off one graphic must change only its own canvas's answer, which shows that the
        // other canvas is not consulted.
        lower.RaycastTarget = false;
        Assert.Equal("false true false", Run(Ask));
        upper.RaycastTarget = false;
        Assert.Equal("false false false", Run(Ask));

        // The missing raycaster is reported as an error, as a plain false would look like a point
        // beside the UI. The last check shows that the error leaves the other canvases working.
        var e = Fails("CS.SceneObject.Find('Bare'):GetComponent('Canvas'):IsOverUI(CS.Vector2(1, 1))");
        Assert.Contains("The canvas 'Bare' has no graphic raycaster, so IsOverUI cannot test it.", e.LuaMessage);
        Assert.Equal("false false false", Run(Ask));
    }

    [Fact]
    public void World_corners_are_a_fresh_array_each_call()
    {
        var panel = new SceneObject("Panel", layout: true);
        panel.LayoutRect!.SizeDelta = new Vector2(200, 100);
        panel.Transform.Position = new Vector3(10, 20, 0);
        // Overwrites a corner in the first array, then reads the second array and a newly fetched
        // one. If the calls shared a buffer, (99, 99) would show up in b or c.
        var text = Run("""
            local rect = CS.SceneObject.Find('Panel').LayoutRect
            local a, b = rect:GetWorldCorners(), rect:GetWorldCorners()
            a[0] = CS.Vector3(99, 99, 99)
            local c = rect:GetWorldCorners()
            local function f(v) return string.format('(%g, %g)', v.x, v.y) end
            return table.concat({ tostring(a == b), a.Length, f(b[0]), f(b[1]), f(b[2]), f(b[3]), f(c[0]) }, ' ')
            """);
        // A panel of 200 by 100 around (10, 20) spans x from -90 to 110 and y from -30 to 70. The
        // corners run from the lower left to the upper left, the upper right and the lower right.
        Assert.Equal("false 4 (-90, -30) (-90, 70) (110, 70) (110, -30) (-90, -30)", text);
    }
}
