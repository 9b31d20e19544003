namespace Kesta.Engine.UI;

/// <summary>
/// Measures text as the backend will draw it, so a text field can put its caret and selection between the right
/// letters. A window backend registers one as a runtime service; without one, <see cref="TextMeasure"/> estimates.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The width of <paramref name="text"/> on one line at <paramref name="size"/>, in the same units as the size.</summary>
    float Measure(FontAsset font, ReadOnlySpan<char> text, float size);
}
