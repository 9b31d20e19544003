using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>Signed-distance text drawn in a real window and read back.</summary>
public sealed class TextWindowTests
{
    [Fact]
    public void The_underlay_keyword_draws_a_dilated_copy_in_the_underlay_colour_behind_the_glyphs()
    {
        if (!WindowScene.HasDisplay) return;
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
}
