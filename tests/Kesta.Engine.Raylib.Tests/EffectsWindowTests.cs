/*
 * Draws a sprite, a trail and particles in a real window and checks the pixels of the screenshots.
 * Each test opens a WindowScene, adds the camera from MakeCamera, builds its objects and takes
 * pictures with scene.Shot(). The expected positions are worked out by hand from that camera's
 * scale, so changing the camera moves the checked pixels. The last test instead compares a mixed
 * scene with shots of its parts drawn alone.
 */
using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

public sealed class EffectsWindowTests
{
    /// <summary>
    /// World (x, y) lands on pixel (200 + 100x, 400 + 100y), counted from the bottom-left: (-1.5,
    /// -2.5) becomes (50, 150). The pixel numbers in the tests rest on this mapping.
    /// </summary>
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
        var tex = new Texture2D(2, 2, "quadrants") { Bilinear = false };
        tex.SetPixel(0, 0, Color.Red);                    // bottom-left
        tex.SetPixel(1, 0, Color.Blue);
        tex.SetPixel(0, 1, Color.Green);                  // top-left
        tex.SetPixel(1, 1, Color.White);
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        // At one texture pixel per unit each texel covers 100 x 100 screen pixels, and the four
        // points read below are the texels' centres, such as (150, 350) for the bottom-left one.
        sprite.Sprite = Sprite.Create(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);

        var shot = scene.Shot();                          // a 2 x 2 unit quad: x 100..300, y 300..500
        Assert.True(Pixels.Near(shot.At(150, 350), 255, 0, 0), $"bottom-left {shot.At(150, 350)}");
        Assert.True(Pixels.Near(shot.At(250, 350), 0, 0, 255), $"bottom-right {shot.At(250, 350)}");
        Assert.True(Pixels.Near(shot.At(150, 450), 0, 255, 0), $"top-left {shot.At(150, 450)}");
        Assert.True(Pixels.Near(shot.At(250, 450), 255, 255, 255), $"top-right {shot.At(250, 450)}");
        // Ten pixels left of the quad, only the clear colour may show.
        Assert.Equal((0, 0, 0), shot.At(90, 400));

        // Flipping swaps the columns and keeps the rows: the bottom-left now shows texel (1, 0),
        // blue, and the top-right shows texel (0, 1), green. An upside-down picture would fail
        // both checks.
        sprite.FlipX = true;
        sprite.Color = new Color(1, 1, 1, 1);
        shot = scene.Shot();
        Assert.True(Pixels.Near(shot.At(150, 350), 0, 0, 255), $"flipped bottom-left {shot.At(150, 350)}");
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
        trail.Time = 10;
        trail.WidthMultiplier = 0.2f;                     // 20 pixels
        // Each frame moves the object by 0.1, twice this distance, so no step is too short to add
        // a point.
        trail.MinVertexDistance = 0.05f;
        trail.ColorGradient = ColorGradient.Between(new Color(1f, 0.5f, 0f), new Color(1f, 0.5f, 0f));
        Pixels shot = null!;
        for (int i = 0; i <= 30; i++)
        {
            comet.Transform.Position = new Vector3(-1.5f + 0.1f * i, 0, 0);
            shot = scene.Shot();
        }
        scene.KeepLastShot("kit-trail.png");
        // The path runs from x 50 to x 350 along y 400.
        foreach (int x in new[] { 60, 150, 200, 250, 340 })
            Assert.True(Pixels.Near(shot.At(x, 400), 255, 128, 0, 30), $"band at x {x}: {shot.At(x, 400)}");
        // Orange over black keeps G at about half of R, so this rejects wrong hues and dim edges
        // alike: (80, 40, 0) would count. The band has to end sharply.
        Assert.Equal(0, shot.Count(c => c.R > 40 && (c.G < 60 || c.G > 200)) );
        // The band reaches 10 pixels either side of y 400 and runs from x 50 to 350, so these
        // limits leave 2 pixels of slack across it and 5 at its ends.
        var stray = shot.Where(c => c.R > 40).Where(p => Math.Abs(p.Y - 400) > 12 || p.X < 45 || p.X > 355).ToList();
        Assert.True(stray.Count == 0, $"{stray.Count} lit pixels off the band, first {stray.FirstOrDefault()}");
    }

    /// <summary>
    /// A sprite, a particle system and a trail, each with its own texture, under one camera and in either drawing
    /// order: together they draw exactly as each does alone (they used to break each other: streaks or half quads,
    /// as a texture change opened a batch entry of the wrong primitive).
    /// </summary>
    [WindowFact]
    public void A_sprite_particles_and_a_trail_with_different_textures_draw_together_as_each_does_alone()
    {
        using var scene = new WindowScene();
        MakeCamera();
        var quadrants = new Texture2D(2, 2, "quadrants") { Bilinear = false };
        quadrants.SetPixel(0, 0, Color.Red);
        quadrants.SetPixel(1, 0, Color.Blue);
        quadrants.SetPixel(0, 1, Color.Green);
        quadrants.SetPixel(1, 1, Color.White);
        var cyan = new Texture2D(1, 1, "cyan");
        cyan.SetPixel(0, 0, new Color(0f, 1f, 1f));
        var trailMaterial = new Material(ShaderNames.Unlit) { MainTexture = cyan };

        // Each configuration is built afresh, so the particles (seeded) and the trail (the same path) repeat exactly.
        Pixels Draw(bool sprite, bool particles, bool trail, bool reversed)
        {
            var made = new List<SceneObject>();
            if (sprite)
            {
                var s = new SceneObject("Sprite");
                s.Transform.Position = new Vector3(0, 2, 0);                  // x 100..300, y 500..700
                var r = s.AddComponent<SpriteRenderer>();
                r.Sprite = Sprite.Create(quadrants, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
                // Reversing swaps the sprite and the trail around the particles, which stay at
                // order 1, so both directions of texture change are drawn.
                r.SortingOrder = reversed ? 2 : 0;
                made.Add(s);
            }
            if (particles)
            {
                var p = new SceneObject("Particles");
                // The object stays inactive until the system is set up, so the seed and the burst
                // at time 0 are in place before it starts.
                p.SetActive(false);
                p.Transform.Position = new Vector3(0, -0.5f, 0);             // about y 270..430
                var fx = p.AddComponent<ParticleSystem>();
                fx.RandomSeed = 5;
                fx.EmissionRate = 0;
                fx.AddBurst(0, 60);
                fx.Shape = ParticleShape.Sphere;
                fx.ShapeRadius = 0.8f;
                // With no speed, no steady emission and a lifetime of 100, the 60 burst particles
                // stay put for the whole run of frames.
                fx.StartSpeed = 0;
                fx.StartSize = 0.15f;
                fx.StartLifetime = 100;
                fx.StartColor = new Color(1f, 0.5f, 0f);
                fx.SortingOrder = 1;
                p.SetActive(true);
                made.Add(p);
            }
            TrailRenderer? t = null;
            if (trail)
            {
                var c = new SceneObject("Trail");
                c.Transform.Position = new Vector3(-1.5f, -2.5f, 0);          // along y 150
                t = c.AddComponent<TrailRenderer>();
                t.Time = 100;
                t.WidthMultiplier = 0.2f;
                t.MinVertexDistance = 0.05f;
                t.SharedMaterial = trailMaterial;
                t.SortingOrder = reversed ? 0 : 2;
                made.Add(c);
            }
            Pixels shot = null!;
            // Every configuration runs the same 31 frames, with or without a trail, so the
            // particles have the same age in each final shot.
            for (int i = 0; i <= 30; i++)
            {
                if (t is not null)
                    t.Transform.Position = new Vector3(-1.5f + 0.1f * i, -2.5f, 0);
                shot = scene.Shot();
            }
            // The camera is not in the list and stays; the parts must go, or they would show in
            // the next configuration's shot.
            foreach (var o in made)
                EngineObject.DestroyNow(o);
            return shot;
        }

        // Index 0 is the sprite, 1 the particles, 2 the trail. The check for more than 1000 lit
        // pixels keeps the comparison below from passing on empty pictures.
        var alone = new[] { Draw(true, false, false, false), Draw(false, true, false, false), Draw(false, false, true, false) };
        static bool Lit((int R, int G, int B) c) => c.R > 20 || c.G > 20 || c.B > 20;
        Assert.All(alone, a => Assert.True(a.Count(Lit) > 1000, "each draws something alone"));
        Assert.True(Pixels.Near(alone[2].At(200, 150), 0, 255, 255, 30), $"the trail in its texture's colour: {alone[2].At(200, 150)}");
        foreach (bool reversed in new[] { false, true })
        {
            var together = Draw(true, true, true, reversed);
            scene.KeepLastShot(reversed ? "kit-mixed-reversed.png" : "kit-mixed.png");
            int wrong = 0;
            (int X, int Y) first = default;
            for (int y = 0; y < together.Height; y++)
                for (int x = 0; x < together.Width; x++)
                {
                    var c = together.At(x, y);
                    // The parts lie in separate bands of y (500..700, about 270..430, 140..160)
                    // over black, so the highest value per channel gives the expected mixed
                    // picture. At (200, 150) that is (0, 255, 255), from the trail alone.
                    var (r, g, b) = alone.Select(a => a.At(x, y)).Aggregate((m, v) => (Math.Max(m.R, v.R), Math.Max(m.G, v.G), Math.Max(m.B, v.B)));
                    // The && lets the count rise only on a mismatch, and first is stored only
                    // while the count was still zero.
                    if (!Pixels.Near(c, r, g, b, 8) && wrong++ == 0)
                        first = (x, y);
                }
            Assert.True(wrong == 0, $"order {(reversed ? "trail, particles, sprite" : "sprite, particles, trail")}: {wrong} pixels differ from the parts drawn alone, first at {first}: {together.At(first.X, first.Y)}");
        }
    }
}
