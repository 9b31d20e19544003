/*
 * Checks that RichTextMarkup.Parse returns the visible text and fills the caller's list with one
 * colour for each visible character, so the list and the string can be read by the same index.
 */
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.UI;

public sealed class RichTextMarkupTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Bold</b> and <i>it</i>", "Bold and it")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("I <3 you", "I <3 you")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    [InlineData("<size=40>big</size>", "big")]
    [InlineData("open <color=#FF0000>never closed", "open never closed")]
    public void Tags_are_removed_and_anything_else_is_kept(string markup, string visible)
    {
        var colors = new List<Color>();
        Assert.Equal(visible, RichTextMarkup.Parse(markup, Color.White, colors));
        Assert.Equal(visible.Length, colors.Count);
    }

    [Fact]
    public void Colour_tags_nest_and_restore_the_outer_colour()
    {
        var colors = new List<Color>();
        // The tags carry no alpha of their own, so the base colour's 0.5 must survive in every
        // colour; each closing tag goes back one level, to red and then to white.
        var text = RichTextMarkup.Parse("a<color=#FF0000>b<color=green>c</color>d</color>e", Color.White.WithAlpha(0.5f), colors);
        Assert.Equal("abcde", text);
        Assert.Equal(new[] { Color.White.WithAlpha(0.5f), Color.Red.WithAlpha(0.5f), Color.Green.WithAlpha(0.5f), Color.Red.WithAlpha(0.5f), Color.White.WithAlpha(0.5f) }, colors);
    }
}
