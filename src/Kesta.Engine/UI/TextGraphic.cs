using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Text laid out in the layout rectangle. Glyph geometry is made by the backend, which knows the font's metrics;
/// the engine side holds what to show and how.
/// </summary>
public abstract class TextGraphic : MaskableGraphic
{
    [Persistent] private string text = string.Empty;
    [Persistent] private FontAsset? font;
    [Persistent] private float fontSize = 32f;
    [Persistent] private TextAnchor alignment = TextAnchor.UpperLeft;
    [Persistent] private bool wrap = true;
    [Persistent] private float lineSpacing = 1f;

    public string Text { get => text; set { text = value ?? string.Empty; SetVerticesDirty(); } }

    /// <summary>The font; the system's DejaVu Sans when none is set.</summary>
    public FontAsset Font { get => font ?? FontAsset.Default; set { font = value; SetAllDirty(); } }

    /// <summary>Size in canvas units: the height of one line before line spacing.</summary>
    public float FontSize { get => fontSize; set { fontSize = value; SetVerticesDirty(); } }

    public TextAnchor Alignment { get => alignment; set { alignment = value; SetVerticesDirty(); } }

    /// <summary>Breaks lines at spaces to stay within the rectangle's width.</summary>
    public bool Wrap { get => wrap; set { wrap = value; SetVerticesDirty(); } }

    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; SetVerticesDirty(); } }

    /// <summary>Text makes no quads of its own here; see the type's remarks.</summary>
    protected internal override void PopulateMesh(UiMesh mesh) { }
}
