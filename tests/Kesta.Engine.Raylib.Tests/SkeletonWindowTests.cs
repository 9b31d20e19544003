/*
 * Draws one small skeleton twice in the same window, through SceneSkeleton under an orthographic
 * camera and through CanvasSkeleton on the canvas, and holds both to the same expected pixels.
 * Data builds the skeleton from inline JSON and a two-colour atlas. The test then steps to the
 * middle of the animation, checks the root bone's angle and reads colours at points worked out
 * from that angle.
 */
using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Animation;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

public sealed class SkeletonWindowTests
{
    // A red 60 x 60 block on the root and a green 80 x 20 bar 100..180 along it on the arm; "swing" turns the
    // root from 0° to 90° in one second.
    private const string Json = """
        { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 100 } ],
          "slots": [ { "name": "base", "bone": "root", "attachment": "base" }, { "name": "arm", "bone": "arm", "attachment": "bar" } ],
          "skins": { "default": { "base": { "base": { "region": "red", "width": 60, "height": 60 } },
                                  "arm": { "bar": { "region": "green", "x": 40, "width": 80, "height": 20 } } } },
          "animations": { "swing": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } } } }
        """;

    private static SkeletonData Data()
    {
        // Each region is a single texel stretched over its attachment; filtering would blend red
        // and green at their border, so it is off.
        var texture = new Texture2D(2, 1, "swatches") { Bilinear = false };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Green);
        var atlas = new SpriteAtlas("swatches");
        // The sprite names have to match the "region" names in the JSON.
        atlas.Add(Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f, "red"));
        atlas.Add(Sprite.Create(texture, new Rect(1, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f, "green"));
        return SkeletonJson.Read(Json, "swing.skel.json", atlas);
    }

    [WindowFact]
    public void Scene_and_canvas_skeletons_are_drawn_in_their_mid_animation_pose()
    {
        using var scene = new WindowScene();
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4; // 100 screen pixels per world unit: one skeleton pixel per screen pixel at 0.01
        camera.ClearColor = Color.Black;
        var data = Data();

        var sceneObj = new SceneObject("Skeleton");
        // The camera is centred on the origin, so y -2 is 200 pixels below the screen centre (200,
        // 400).
        sceneObj.Transform.Position = new Vector3(0, -2, 0); // screen (200, 200)
        var inScene = sceneObj.AddComponent<SceneSkeleton>();
        inScene.AnimationName = "swing";
        inScene.SkeletonData = data;

        var uiObj = new SceneObject("UiSkeleton", layout: true);
        uiObj.Transform.SetParent(scene.Canvas.Transform, false);
        uiObj.LayoutRect!.AnchoredPosition = new Vector2(0, 200); // screen (200, 600)
        var inCanvas = uiObj.AddComponent<CanvasSkeleton>();
        inCanvas.AnimationName = "swing";
        inCanvas.SkeletonData = data;

        // Shot steps once more after these 30. The expected pose is that of 30 advances of 1/60 s:
        // 0.5 × 90° = 45°.
        for (int i = 0; i < 30; i++) scene.Runtime.Step();
        var shot = scene.Shot(); // half a second in: the root at 45°
        Assert.Equal(45f, inScene.Skeleton!.RootBone!.Rotation, 0.1f);
        Assert.Equal(45f, inCanvas.Skeleton!.RootBone!.Rotation, 0.1f);

        static bool Red((int R, int G, int B) c) => Pixels.Near(c, 255, 0, 0);
        static bool Green((int R, int G, int B) c) => Pixels.Near(c, 0, 255, 0);
        static bool Black((int R, int G, int B) c) => Pixels.Near(c, 0, 0, 0, 8);
        // The arm starts at 100 and the bar is centred 40 further along. 140 × 0.7071 is 98.99,
        // cut to 98 by the cast, so the scene bar is read at (298, 298).
        float d = 140f * MathF.Cos(MathF.PI / 4); // the bar's middle, 140 along the turned root
        foreach (var (name, ox, oy) in new[] { ("scene", 200, 200), ("canvas", 200, 600) })
        {
            Assert.True(Red(shot.At(ox, oy)), $"{name}: the block at its origin");
            // The point (20, 20) is 28.3 from the centre along the turned block's own axis, within
            // its half width of 30.
            Assert.True(Red(shot.At(ox + 20, oy + 20)) && Red(shot.At(ox - 20, oy - 20)), $"{name}: the block's turned diagonal");
            Assert.True(Green(shot.At(ox + (int)d, oy + (int)d)), $"{name}: the bar's middle at 45°, {shot.At(ox + (int)d, oy + (int)d)}");
            Assert.True(Green(shot.At(ox + (int)(105 * 0.7071f), oy + (int)(105 * 0.7071f))), $"{name}: the bar's near end at 45°");
            Assert.True(Black(shot.At(ox + 140, oy)), $"{name}: nothing where the bar lay in the setup pose");
            Assert.True(Black(shot.At(ox, oy + 140)), $"{name}: nothing where it will lie at the end");
        }
        // Nothing green far off the two bars.
        var strays = shot.Where(Green).Count(p => Math.Abs(p.Y - 200 - (p.X - 200)) > 20 && Math.Abs(p.Y - 600 - (p.X - 200)) > 20);
        // On a 45° line through an origin both offsets are equal. The bar's half thickness of 10
        // lets them differ by 10 × √2, about 14, so a limit of 20 leaves room for edge pixels.
        Assert.Equal(0, strays);
    }
}
