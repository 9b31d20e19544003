using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>Signed-distance text drawn in a real window and read back.</summary>
public sealed class TextWindowTests
{
    [WindowFact]
    public void The_underlay_keyword_draws_a_dilated_copy_in_the_underlay_colour_behind_the_glyphs()
    {
        using var scene = new WindowScene();
        var label = scene.Label("OO", new Vector2(360, 200), 120);
        var own = new Material(label.FontMaterial);
        // Colour and dilation alone must not show anything: the keyword turns the underlay on.
        own.SetColor(ShaderProperty.UnderlayColor, new Color(0f, 1f, 0f));
        own.SetFloat(ShaderProperty.UnderlayDilate, 1f);
        label.FontMaterial = own;
        static bool Green((int R, int G, int B) c) => Pixels.Near(c, 0, 255, 0, 40);
        var off = scene.Shot();
        int faceOff = off.Count(Pixels.Ink);

        own.EnableKeyword("UNDERLAY_ON");
        label.SetMaterialDirty();
        var on = scene.Shot();
        int faceOn = on.Count(Pixels.Ink);
        Assert.True(off.Count(Green) == 0 && on.Count(Green) > 400, $"underlay pixels off {off.Count(Green)}, on {on.Count(Green)}");
        // The underlay lies behind the face and only around it: the face keeps its pixels, and every underlay
        // pixel is next to glyph ink drawn without it.
        Assert.True(Math.Abs(faceOn - faceOff) < faceOff / 20, $"face pixels off {faceOff}, on {faceOn}");
        var inkOff = off.Bounds(Pixels.Ink)!.Value;
        var under = on.Bounds(Green)!.Value;
        Assert.True(under.XMin >= inkOff.XMin - 8 && under.XMax <= inkOff.XMax + 8 && under.YMin >= inkOff.YMin - 8 && under.YMax <= inkOff.YMax + 8,
            $"underlay {under} strays from the glyphs {inkOff}");

        own.DisableKeyword("UNDERLAY_ON");
        label.SetMaterialDirty();
        Assert.Equal(0, scene.Shot().Count(Green));
    }
    [WindowFact]
    public void Wrapping_breaks_at_spaces_to_fit_the_width_and_follows_the_rectangle_as_it_changes()
    {
        using var scene = new WindowScene();
        // 200 wide around the screen centre: x 100..300.
        var label = scene.Label("one two three four five six seven eight", new Vector2(200, 600), 30, TextAnchor.UpperLeft);
        var wrapped = scene.Shot().Bounds(Pixels.Ink)!.Value;
        Assert.True(wrapped.YMax - wrapped.YMin > 2.5f * 30, $"wrapped ink {wrapped} spans fewer than three lines");
        Assert.True(wrapped.XMin >= 99 && wrapped.XMax <= 301, $"wrapped ink {wrapped} leaves x 100..300");

        // Only the rectangle changes here: the text must be laid out again for the new width.
        label.LayoutRect.SizeDelta = new Vector2(380, 600);
        var wide = scene.Shot().Bounds(Pixels.Ink)!.Value;
        int Height((int XMin, int YMin, int XMax, int YMax) b) => b.YMax - b.YMin;
        Assert.True(Height(wide) > 1.2f * 30 && Height(wide) < Height(wrapped) - 25, $"wider rectangle: ink {wide}, narrow {wrapped}");

        label.Wrap = false;
        var single = scene.Shot().Bounds(Pixels.Ink)!.Value;
        Assert.True(Height(single) < 1.2f * 30 && single.XMax > 391, $"unwrapped ink {single} is not one line overflowing x 10..390");

        // A newline breaks even without wrapping.
        label.Text = "one\ntwo";
        var two = scene.Shot().Bounds(Pixels.Ink)!.Value;
        Assert.True(Height(two) > 1.2f * 30, $"a newline did not start a second line: ink {two}");
    }

    [WindowFact]
    public void Each_alignment_puts_the_text_at_its_edge_or_centre_of_the_rectangle()
    {
        using var scene = new WindowScene();
        // x 20..380, y 250..550 on screen.
        // Two lines, so that vertical placement has to use the height of the whole block.
        var label = scene.Label("ab\nab", new Vector2(360, 300), 40);
        var ink = new (int XMin, int YMin, int XMax, int YMax)[3, 3];
        foreach (var anchor in Enum.GetValues<TextAnchor>())
        {
            label.Alignment = anchor;
            ink[(int)anchor / 3, (int)anchor % 3] = scene.Shot().Bounds(Pixels.Ink)!.Value;
        }
        for (int row = 0; row < 3; row++)
        {
            var (left, centre, right) = (ink[row, 0], ink[row, 1], ink[row, 2]);
            Assert.True(left.XMin is >= 20 and <= 28, $"row {row}: left-aligned ink starts at {left.XMin}");
            Assert.True(right.XMax is >= 372 and <= 380, $"row {row}: right-aligned ink ends at {right.XMax}");
            // Centring moves the line half as far as right alignment does.
            Assert.InRange(centre.XMin - left.XMin, (right.XMin - left.XMin) / 2 - 2, (right.XMin - left.XMin) / 2 + 2);
            Assert.True(left.YMin == centre.YMin && centre.YMin == right.YMin, $"row {row}: the columns differ in height");
        }
        for (int col = 0; col < 3; col++)
        {
            var (upper, middle, lower) = (ink[0, col], ink[1, col], ink[2, col]);
            Assert.True(upper.YMax <= 550 && upper.YMax > 550 - 40, $"column {col}: upper ink tops out at {upper.YMax}");
            Assert.True(lower.YMin >= 250 && lower.YMin < 250 + 40, $"column {col}: lower ink bottoms out at {lower.YMin}");
            // Two lines of 40 in 300: the middle block sits (300 - 80) / 2 below the top one, the bottom 300 - 80 below it.
            Assert.InRange(upper.YMax - middle.YMax, 108, 112);
            Assert.InRange(upper.YMax - lower.YMax, 218, 222);
        }
    }
    [WindowFact]
    public void An_edited_or_replaced_font_material_shows_once_the_label_is_marked_dirty()
    {
        using var scene = new WindowScene();
        var label = scene.Label("OO", new Vector2(360, 200), 120);
        var own = new Material(label.FontMaterial);
        own.EnableKeyword("OUTLINE_ON");
        own.SetFloat(ShaderProperty.OutlineWidth, 0.8f);
        own.SetColor(ShaderProperty.OutlineColor, new Color(1f, 0f, 0f));
        label.FontMaterial = own;
        static bool Red((int R, int G, int B) c) => Pixels.Near(c, 255, 0, 0, 40);
        static bool Blue((int R, int G, int B) c) => Pixels.Near(c, 0, 0, 255, 40);
        (int Red, int Blue) Outline() { var shot = scene.Shot(); return (shot.Count(Red), shot.Count(Blue)); }

        var first = Outline();
        Assert.True(first.Red > 400 && first.Blue == 0, $"red outline: red {first.Red}, blue {first.Blue}");

        // An edit alone leaves the label as it was built; marking the material dirty rebuilds it.
        own.SetColor(ShaderProperty.OutlineColor, new Color(0f, 0f, 1f));
        Assert.Equal(first, Outline());
        label.SetMaterialDirty();
        var edited = Outline();
        Assert.True(edited.Red == 0 && edited.Blue > 400, $"blue outline: red {edited.Red}, blue {edited.Blue}");

        // Marking everything dirty does too, and a replaced material is picked up without a further mark.
        own.DisableKeyword("OUTLINE_ON");
        label.SetAllDirty();
        Assert.Equal((0, 0), Outline());
        var other = new Material(own);
        other.EnableKeyword("OUTLINE_ON");
        other.SetColor(ShaderProperty.OutlineColor, new Color(1f, 0f, 0f));
        label.FontMaterial = other;
        Assert.True(Outline() is { Red: > 400, Blue: 0 }, "the replaced material's red outline");

        // Geometry marks do not reread the material; they lay the text out again with what was read.
        other.SetColor(ShaderProperty.OutlineColor, new Color(0f, 0f, 1f));
        label.Text = "O";
        var relaid = Outline();
        Assert.True(relaid.Red > 200 && relaid.Red < first.Red * 3 / 4 && relaid.Blue == 0, $"one red-outlined O: red {relaid.Red}, blue {relaid.Blue}");
    }
}
