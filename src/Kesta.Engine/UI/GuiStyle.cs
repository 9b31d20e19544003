namespace Kesta.Engine.UI;

/// <summary>How an immediate-mode label looks.</summary>
public sealed class GuiStyle
{
    /// <summary>Size in screen pixels; 0 means the default of 16.</summary>
    public int FontSize { get; set; }

    /// <summary>The text colour in the normal state.</summary>
    public Color TextColor { get; set; } = Color.White;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; }

    public FontAsset? Font { get; set; }
}
