/*
 * Draws UI controls and particles in a real window and checks the picture's pixels against
 * positions worked out by hand. Each test builds its objects in a WindowScene, runs frames so that
 * layout and simulation settle, takes a shot, then samples points whose colour tells which element
 * covers them. Screen coordinates start at the bottom left of a 400 x 800 screen, so the numbers
 * in the asserts follow from the sizes and offsets set above them. Changing one of those means
 * working out the sample points again.
 */
using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

public sealed class ControlsWindowTests
{
    /// <summary>
    /// Adds a graphic under the parent, placed by the offset between the two centres. The track at
    /// (0, 250) in the centred panel therefore has its middle at screen y 400 + 250 = 650.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name, Vector2 size, Vector2 position, Color color) where T : Graphic, new()
    {
        var so = new SceneObject(name, layout: true);
        so.Transform.SetParent(parent.Transform, false);
        so.LayoutRect!.SizeDelta = size;
        so.LayoutRect.AnchoredPosition = position;
        var g = so.AddComponent<T>();
        g.Color = color;
        return g;
    }

    /// <summary>
    /// The asserts use these as bytes: 0.2 is 51, 0.4 is 102, 0.5 is 128 and 0.8 is 204. The
    /// colours differ clearly, so a single pixel is enough to name the element under it.
    /// </summary>
    private static readonly Color Panel = new(0.2f, 0.2f, 0.2f);
    private static readonly Color Track = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Fill = new(0f, 0.8f, 0f);
    private static readonly Color Check = new(0f, 0.4f, 1f);
    private static readonly Color ViewColour = new(0f, 0f, 0.4f);
    private static readonly Color RowA = new(1f, 0f, 0f);
    private static readonly Color RowB = new(1f, 1f, 0f);

    [WindowFact]
    public void A_settings_panel_shows_a_slider_fill_a_checked_toggle_and_a_list_cut_at_its_viewport()
    {
        using var scene = new WindowScene();
        // The screen is 400 x 800, its centre (200, 400); the panel covers 360 x 700 of it.
        var panel = Child<Image>(scene.Canvas, "Settings", new Vector2(360, 700), Vector2.Zero, Panel).SceneObject;

        var track = Child<Image>(panel, "Volume", new Vector2(300, 20), new Vector2(0, 250), Track);
        // Anchors at opposite corners with a zero size delta stretch the fill over the whole
        // track; the slider then cuts it back to its value. At 0.7 it ends at x 50 + 210 = 260,
        // between the samples at 255 and 265.
        var fill = Child<Image>(track.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Fill);
        fill.LayoutRect.AnchorMin = Vector2.Zero;
        fill.LayoutRect.AnchorMax = Vector2.One;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.LayoutRect;
        slider.Value = 0.7f;                              // the fill ends 210 px into the 300 px track

        // The box covers x 50..90 and the 24 px check x 58..82, so x 52 shows the white rim and x
        // 70 the check.
        var box = Child<Image>(panel, "Music", new Vector2(40, 40), new Vector2(-130, 150), Color.White);
        var check = Child<Image>(box.SceneObject, "Check", new Vector2(24, 24), Vector2.Zero, Check);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;

        var view = Child<Image>(panel, "Levels", new Vector2(300, 250), new Vector2(0, -150), ViewColour);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = new SceneObject("Content", layout: true).LayoutRect!;
        content.SetParent(view.Transform, false);
        // Pinned to the viewport's top edge with its pivot there too: the width follows the
        // viewport, the height grows downwards, and a positive y offset scrolls the rows up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Eight rows of 60 and seven gaps of 10 make the content 550 px high in a viewport of 250,
        // so there is something to cut off.
        list.FitHeightToContent = true;
        list.Spacing = 10;
        list.SetPadding(10, 10, 0, 0);
        for (int i = 0; i < 8; i++)
        {
            var row = Child<Image>(content.SceneObject, "Level " + i, Vector2.Zero, Vector2.Zero, i % 2 == 0 ? RowA : RowB);
            // The row's own size is zero; its height comes from this preferred height through the
            // layout group.
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        }
        scroll.Content = content;
        // A frame runs first so that the layout has sized the content before it is moved.
        scene.Runtime.Step();
        content.AnchoredPosition = new Vector2(0, 35);   // scrolled so the first row is cut by the top edge

        var shot = scene.Shot();
        scene.KeepLastShot("kit-settings.png");

        // Slider: the track spans x 50..350 at y 640..660; green up to 70 %, grey after.
        Assert.True(Pixels.Near(shot.At(60, 650), 0, 204, 0), $"fill at the start: {shot.At(60, 650)}");
        Assert.True(Pixels.Near(shot.At(255, 650), 0, 204, 0), $"fill at 68 %: {shot.At(255, 650)}");
        Assert.True(Pixels.Near(shot.At(265, 650), 128, 128, 128), $"track past the value: {shot.At(265, 650)}");
        // Toggle: the white box at (70, 550) with its blue check inside.
        Assert.True(Pixels.Near(shot.At(70, 550), 0, 102, 255), $"check: {shot.At(70, 550)}");
        Assert.True(Pixels.Near(shot.At(52, 550), 255, 255, 255), $"box edge: {shot.At(52, 550)}");

        // List: the viewport spans x 50..350, y 125..375. Rows of 60 with gaps of 10, moved up 35: row 0 covers
        // 35 px above the top edge and 25 px below it; rows 3 to 7 lie below the viewport's bottom edge.
        static bool IsRow((int R, int G, int B) c) => Pixels.Near(c, 255, 0, 0) || Pixels.Near(c, 255, 255, 0);
        Assert.True(Pixels.Near(shot.At(200, 365), 255, 0, 0), $"row 0 inside the top edge: {shot.At(200, 365)}");
        Assert.True(Pixels.Near(shot.At(200, 340), 0, 0, 102), $"the gap after row 0: {shot.At(200, 340)}");
        Assert.True(Pixels.Near(shot.At(200, 300), 255, 255, 0), $"row 1: {shot.At(200, 300)}");
        // One pixel of slack on each side allows for rounding at the viewport's edges.
        var outside = shot.Where(IsRow).Where(p => p.Y < 124 || p.Y > 376 || p.X < 49 || p.X > 351).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} row pixels outside the viewport, first {outside.FirstOrDefault()}");
        // Without clipping both points would show a row: row 0 reaches up to y 410, and row 4
        // covers y 70..130.
        Assert.True(Pixels.Near(shot.At(200, 380), 51, 51, 51), $"panel above the viewport: {shot.At(200, 380)}");
        Assert.True(Pixels.Near(shot.At(200, 115), 51, 51, 51), $"panel below the viewport: {shot.At(200, 115)}");
        // About 210 px of row height is visible (25 of row 0, rows 1 to 3, 5 of row 4) at a width
        // of 280, some 58,800 pixels against the 45,000 required.
        Assert.True(shot.Count(IsRow) > 300 * 150, "the rows inside the viewport are drawn");
    }

    [WindowFact]
    public void A_particle_burst_draws_an_orange_cloud_around_its_emitter_and_nowhere_else()
    {
        using var scene = new WindowScene();
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4;                      // 100 screen pixels per world unit
        camera.ClearColor = Color.Black;
        var fxObj = new SceneObject("Burst");
        // Kept inactive while it is set up, so the burst at time 0 goes off with all the settings
        // in place.
        fxObj.SetActive(false);
        var fx = fxObj.AddComponent<ParticleSystem>();
        fx.RandomSeed = 3;
        // With no steady emission the burst is the only source, and the 2 s lifetime outlasts the
        // run, so the count below is exactly 300.
        fx.EmissionRate = 0;
        fx.AddBurst(0, 300);
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.1f;
        fx.StartSpeed = 4;
        fx.StartSize = 0.08f;
        fx.StartLifetime = 2;
        fx.StartColor = new Color(1f, 0.5f, 0f);
        // A straight line from full size to half over the lifetime. After 0.233 s of 2 s the scale
        // is about 0.94, which makes a particle about 7.5 px wide.
        fx.SizeOverLifetime = new AnimationCurve(new Keyframe(0, 1, -0.5f, -0.5f), new Keyframe(1, 0.5f, -0.5f, -0.5f));
        fxObj.SetActive(true);
        for (int i = 0; i < 14; i++) scene.Runtime.Step();

        var shot = scene.Shot();                          // 15 frames: 14/60 s of flight, up to 0.1 + 4 x 0.233 = 1.03 units out
        scene.KeepLastShot("kit-particles.png");
        Assert.Equal(300, fx.ParticleCount);
        var centre = new Vector2(200, 400);
        static bool Lit((int R, int G, int B) c) => c.R > 40 || c.G > 40 || c.B > 40;
        var lit = shot.Where(Lit).ToList();
        // 1.033 units is 103.3 px; the extra 6 px leave room for half a particle, up to its
        // corner, and for rounding.
        var far = lit.Where(p => Vector2.Distance(new Vector2(p.X, p.Y), centre) > 103.4f + 4 + 2).ToList();
        Assert.True(far.Count == 0, $"{far.Count} lit pixels beyond the burst's reach, first {far.FirstOrDefault()}");
        int orange = shot.Count(c => Pixels.Near(c, 255, 128, 0, 40));
        // Only 20 of each particle's roughly 49 pixels are required, since particles overlap, most
        // of all near the centre.
        Assert.True(orange > 300 * 20, $"{orange} orange pixels for 300 particles of about 7 x 7");
        // Spread all round: every quarter of the cloud has particles.
        foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (-1, -1), (1, -1) })
            Assert.Contains(lit, p => Math.Sign(p.X - 200) == sx && Math.Sign(p.Y - 400) == sy);
    }
}

public sealed class InputFieldWindowTests
{
    [WindowFact]
    public void A_focused_field_shows_typed_digits_and_the_caret_right_after_the_last_one()
    {
        using var scene = new WindowScene();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var boxObj = new SceneObject("Field", layout: true);
        boxObj.Transform.SetParent(scene.Canvas.Transform, false);
        boxObj.LayoutRect!.SizeDelta = new Vector2(300, 60);
        boxObj.AddComponent<Image>().Color = Color.White;
        var textObj = new SceneObject("Text", layout: true);
        textObj.Transform.SetParent(boxObj.Transform, false);
        textObj.LayoutRect!.SizeDelta = new Vector2(280, 50);
        var text = textObj.AddComponent<Text>();
        text.Color = Color.Black;
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var field = boxObj.AddComponent<InputField>();
        field.TextComponent = text;
        field.ContentType = InputContentType.IntegerNumber;
        scene.Runtime.Step();
        field.ActivateInputField();
        // The letter is there to be rejected: an integer field must keep only "1234".
        Kesta.Engine.Input.KeyboardInput.For(scene.Runtime).Type("12a34");

        var shot = scene.Shot();
        scene.KeepLastShot("kit-input.png");
        Assert.Equal("1234", field.Text);
        // The field spans x 50..350, y 370..430; the text starts at x 60. Dark pixels are glyphs and the caret.
        static bool Dark((int R, int G, int B) c) => c.R < 100 && c.G < 100 && c.B < 100;
        // Limited to the field's own area, so dark pixels around it cannot count as glyphs or
        // caret.
        var dark = shot.Where(Dark).Where(p => p.X >= 50 && p.X < 350 && p.Y > 370 && p.Y < 430).ToList();
        Assert.NotEmpty(dark);
        // Uses the runtime's own text measurer, with the same font and size as the text component;
        // a different size here would put the expected caret in the wrong place.
        float measured = scene.Runtime.GetService<ITextMeasurer>()!.Measure(text.Font, "1234", 40);
        int caretX = (int)MathF.Round(60 + measured);
        // The caret: a dark column 3 px wide, the line's height, at the end of the measured text.
        int column = dark.Count(p => Math.Abs(p.X - caretX) <= 2);
        // Five columns are counted for a caret of three, so a rounding error of one pixel does no
        // harm. At least 30 px of height is required, more than a stray glyph edge would give.
        Assert.True(column >= 3 * 30, $"{column} dark pixels at the caret's x {caretX}");
        Assert.True(dark.Max(p => p.X) <= caretX + 3, $"nothing dark right of the caret: {dark.Max(p => p.X)} vs {caretX}");
        Assert.True(dark.Count(p => p.X < caretX - 3) > 200, "the digits before it");
    }
}
