/*
 * Checks how the outline component writes keywords, widths and colours into a label's material,
 * driven from Lua as a script would drive it. A test builds labels with Label, advances frames
 * with Step, changes the component in chunks that start with Outline, and compares the text Look
 * reads back from the material. The component first writes during a Step, so a label has to be
 * stepped before its look means anything. The frame-rate test stands apart and samples its label
 * on every frame.
 */
using Kesta.Engine;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Host.Tests.UI;

/// <summary>The text outline on a label's own material copy, and the frame-rate label.</summary>
public sealed class TextOutlineTests : UiScriptHost
{
    /// <summary>
    /// The object's name doubles as the label's text. Look and Outline find the label by that name,
    /// so each label in a test needs its own.
    /// </summary>
    private static RichTextLabel Label(string name)
    {
        var o = new SceneObject(name, layout: true);
        var label = o.AddComponent<RichTextLabel>();
        label.Text = name;
        o.AddComponent<TextMeshProOutline>();
        return label;
    }

    /// <summary>
    /// Reads the material itself, not the component's stored values, which is how a test tells a
    /// stored change from an applied one. Widths are rounded to two decimals and colours to one.
    /// </summary>
    private string Look(string name) => Run($$"""
        local m = CS.SceneObject.Find('{{name}}'):GetComponent('RichTextLabel').FontMaterial
        local o, u = m:GetColor('_OutlineColor'), m:GetColor('_UnderlayColor')
        return string.format('outline %s %.2f (%.1f %.1f %.1f %.1f) underlay %s %.2f (%.1f %.1f %.1f %.1f)',
          tostring(m:IsKeywordEnabled('OUTLINE_ON')), m:GetFloat('_OutlineWidth'), o.R, o.G, o.B, o.A,
          tostring(m:IsKeywordEnabled('UNDERLAY_ON')), m:GetFloat('_UnderlayDilate'), u.R, u.G, u.B, u.A)
        """);

    /// <summary>
    /// The local ends with its chunk, so every chunk that uses it has to begin with this line.
    /// </summary>
    private static string Outline(string name) =>
        $"local outline = CS.SceneObject.Find('{name}'):GetComponent('TextMeshProOutline')\n";

    [Fact]
    public void The_defaults_show_a_black_underlay_of_02_on_a_copy_of_the_font_material()
    {
        var label = Label("Title");
        var shared = label.Font.Material;
        Step();
        Assert.NotSame(shared, label.FontMaterial);
        Assert.False(shared.IsKeywordEnabled("UNDERLAY_ON"));
        // The outline is off, so its width and colour have not been written and read as zero; the
        // underlay is on and carries its defaults.
        Assert.Equal("outline false 0.00 (0.0 0.0 0.0 0.0) underlay true 0.20 (0.0 0.0 0.0 1.0)", Look("Title"));
    }

    [Fact]
    public void Widths_are_clamped_and_switching_off_keeps_the_last_values_until_switched_on()
    {
        Label("Title");
        Step();
        // 1.7 is clamped to 1.00 and -0.3 to 0.00. The outline is still off while its width and
        // colour are set, so they reach the material with the toggle.
        Run(Outline("Title") + "outline:SetOutlineWidth(1.7) outline:SetUnderlayWidth(-0.3) outline:SetOutlineColor(CS.Color(1, 0, 0, 1)) outline:ToggleOutline(true) return ''");
        Assert.Equal("outline true 1.00 (1.0 0.0 0.0 1.0) underlay true 0.00 (0.0 0.0 0.0 1.0)", Look("Title"));

        // The new width and blue are only stored while the outline is off: the material still
        // holds 1.00 and red until the next toggle writes 0.40 and blue.
        Run(Outline("Title") + "outline:ToggleOutline(false) outline:SetOutlineWidth(0.4) outline:SetOutlineColor(CS.Color(0, 0, 1, 1)) return ''");
        Assert.Equal("outline false 1.00 (1.0 0.0 0.0 1.0) underlay true 0.00 (0.0 0.0 0.0 1.0)", Look("Title"));
        Run(Outline("Title") + "outline:ToggleOutline(true) return ''");
        Assert.Equal("outline true 0.40 (0.0 0.0 1.0 1.0) underlay true 0.00 (0.0 0.0 0.0 1.0)", Look("Title"));
    }

    [Fact]
    public void Two_texts_each_change_their_own_material()
    {
        var a = Label("A");
        var b = Label("B");
        Step();
        // No outline width or colour is set here, so A shows the component's own defaults, 0.20
        // and black.
        Run(Outline("A") + "outline:ToggleOutline(true) outline:SetUnderlayColor(CS.Color(0, 1, 0, 1)) return ''");
        Assert.NotSame(a.FontMaterial, b.FontMaterial);
        Assert.Equal("outline true 0.20 (0.0 0.0 0.0 1.0) underlay true 0.20 (0.0 1.0 0.0 1.0)", Look("A"));
        Assert.Equal("outline false 0.00 (0.0 0.0 0.0 0.0) underlay true 0.20 (0.0 0.0 0.0 1.0)", Look("B"));
    }

    [Fact]
    public void Setters_before_the_first_frame_or_while_inactive_only_store_their_value()
    {
        var label = Label("Title");
        Run(Outline("Title") + "outline:ToggleOutline(true) outline:SetOutlineWidth(0.5) return ''");
        Step();
        Assert.Equal("outline true 0.50 (0.0 0.0 0.0 1.0) underlay true 0.20 (0.0 0.0 0.0 1.0)", Look("Title"));

        // A global keeps the component reachable from later chunks.
        Run(Outline("Title") + "kept = outline return ''");
        label.SceneObject.SetActive(false);
        // Counted before the setters run, so the equality below covers them, the reactivation and
        // the step: none of these may mark the material dirty.
        int dirty = label.MaterialDirtyCount;
        Run("kept:SetOutlineWidth(0.9) kept:ToggleUnderlay(false) return ''");
        label.SceneObject.SetActive(true);
        Step();
        Assert.Equal("outline true 0.50 (0.0 0.0 0.0 1.0) underlay true 0.20 (0.0 0.0 0.0 1.0)", Look("Title"));
        Assert.Equal(dirty, label.MaterialDirtyCount);

        // One setter on an active label writes everything stored: the width of 0.9 and the
        // disabled underlay arrive together with the white colour.
        Run(Outline("Title") + "outline:SetOutlineColor(CS.Color(1, 1, 1, 1)) return ''");
        Assert.Equal("outline true 0.90 (1.0 1.0 1.0 1.0) underlay false 0.20 (0.0 0.0 0.0 1.0)", Look("Title"));
    }

    [Fact]
    public void The_frame_rate_label_shows_zero_until_half_a_second_has_passed_then_changes_at_most_twice_a_second()
    {
        new SceneObject("Fps").AddComponent<FpsUpdater>();
        var seen = new List<string>();
        // 70 frames at 1/60 s are about 1.17 s, room for the measurement at half a second and one
        // more.
        for (int i = 0; i < 70; i++)
        {
            Step();
            var label = Assert.Single(Gui.LabelsOf(Runtime));
            // Only changes are collected, so the list's length less one is the number of times the
            // text changed.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            Assert.Equal((30, new Color(1, 0, 0, 1), new Rect(0, 0, 100, 100)), (label.FontSize, label.TextColor, label.Position));
        }
        // The fixed 1/60 s clock: the first measurement after half a second, then one more change at most. The count
        // includes the frame the measurement started on, so 31 frames make the first half second.
        Assert.Equal("FPS: 0.00", seen[0]);
        Assert.InRange(seen.Count, 2, 3);
        // 31 frames in half a second read as 62, while a steady 30 read as 60, hence the range.
        Assert.All(seen.Skip(1), t => Assert.Matches(@"^FPS: 6[0-2]\.\d\d$", t));
    }
}
