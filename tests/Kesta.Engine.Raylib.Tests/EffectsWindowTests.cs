/*
 * Draws a sprite and a trail in a real window and checks where their colours land. MakeCamera
 * gives both tests the same view, in which world units convert to pixels by a factor of 100 around
 * (200, 400), and the expected positions follow from that. The sprite is shot twice, before and
 * after flipping; the trail needs a shot per step because it is built from its object's movement
 * over frames.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

public sealed class EffectsWindowTests
{
    private static Camera MakeCamera()
    {
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4;                      // 100 screen pixels per world unit; centre (200, 400)
        camera.ClearColor = Color.Black;
        return camera;
    }

    [WindowFact]
    public void A_sprite_shows_its_texture_the_right_way_up_and_mirrored_when_flipped()
    {
        using var scene = new WindowScene();
        MakeCamera();
        // Without filtering, each texel is a plain 100 x 100 px block and the probes at the block
        // centres read unmixed colours.
        var tex = new Texture2D(2, 2, "quadrants") { Bilinear = false };
        tex.SetPixel(0, 0, Color.Red);                    // bottom-left
        tex.SetPixel(1, 0, Color.Blue);
        tex.SetPixel(0, 1, Color.Green);                  // top-left
        tex.SetPixel(1, 1, Color.White);
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);

        var shot = scene.Shot();                          // a 2 x 2 unit quad: x 100..300, y 300..500
        Assert.True(Pixels.Near(shot.At(150, 350), 255, 0, 0), $"bottom-left {shot.At(150, 350)}");
        Assert.True(Pixels.Near(shot.At(250, 350), 0, 0, 255), $"bottom-right {shot.At(250, 350)}");
        Assert.True(Pixels.Near(shot.At(150, 450), 0, 255, 0), $"top-left {shot.At(150, 450)}");
        Assert.True(Pixels.Near(shot.At(250, 450), 255, 255, 255), $"top-right {shot.At(250, 450)}");
        Assert.Equal((0, 0, 0), shot.At(90, 400));

        sprite.FlipX = true;
        sprite.Color = new Color(1, 1, 1, 1);
        shot = scene.Shot();
        Assert.True(Pixels.Near(shot.At(150, 350), 0, 0, 255), $"flipped bottom-left {shot.At(150, 350)}");
        // Flipping in x swaps the columns only: green moves from top-left to top-right and stays
        // in the top row.
        Assert.True(Pixels.Near(shot.At(250, 450), 0, 255, 0), $"flipped top-right {shot.At(250, 450)}");
    }

    [WindowFact]
    public void A_trail_draws_a_band_along_the_path_its_object_took()
    {
        using var scene = new WindowScene();
        MakeCamera();
        var comet = new SceneObject("Comet");
        comet.Transform.Position = new Vector3(-1.5f, 0, 0);
        var trail = comet.AddComponent<TrailRenderer>();
        // Ten seconds outlast the 31 frames, so the start of the path is still drawn in the last
        // shot.
        trail.Time = 10;
        trail.WidthMultiplier = 0.2f;                     // 20 pixels
        trail.MinVertexDistance = 0.05f;
        trail.ColorGradient = ColorGradient.Between(new Color(1f, 0.5f, 0f), new Color(1f, 0.5f, 0f));
        Pixels shot = null!;
        // Steps of 0.1 exceed the minimum vertex distance of 0.05, so no move is too short to
        // extend the trail. Only the last shot is examined.
        for (int i = 0; i <= 30; i++)
        {
            comet.Transform.Position = new Vector3(-1.5f + 0.1f * i, 0, 0);
            shot = scene.Shot();
        }
        scene.KeepLastShot("kit-trail.png");
        // The path runs from x 50 to x 350 along y 400.
        foreach (int x in new[] { 60, 150, 200, 250, 340 })
            Assert.True(Pixels.Near(shot.At(x, 400), 255, 128, 0, 30), $"band at x {x}: {shot.At(x, 400)}");
        // Orange has a green value of about 128; a lit pixel far from that would mean a wrong
        // colour.
        Assert.Equal(0, shot.Count(c => c.R > 40 && (c.G < 60 || c.G > 200)) );
        // Half the width is 10 px, so 12 leaves 2 px of slack across the band; the ends get 5 px.
        var stray = shot.Where(c => c.R > 40).Where(p => Math.Abs(p.Y - 400) > 12 || p.X < 45 || p.X > 355).ToList();
        Assert.True(stray.Count == 0, $"{stray.Count} lit pixels off the band, first {stray.FirstOrDefault()}");
    }
}
