using Kesta.Engine.Platform;

namespace Kesta.Engine.UI;

/// <summary>The runtime's <see cref="ITextMeasurer"/>, or an estimate of 0.55 of the size per character when it has none (headless).</summary>
public static class TextMeasure
{
    public static float Width(EngineRuntime runtime, FontAsset font, ReadOnlySpan<char> text, float size)
    {
        if (runtime.GetService<ITextMeasurer>() is { } m) return m.Measure(font, text, size);
        return text.Length * size * 0.55f;
    }
}
