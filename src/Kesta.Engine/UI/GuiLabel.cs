namespace Kesta.Engine.UI;

/// <summary>One label recorded by the GUI pass; the rectangle is in screen pixels from the top-left.</summary>
public readonly record struct GuiLabel(Rect Position, string Text, int FontSize, Color TextColor, TextAnchor Alignment, bool WordWrap, FontAsset? Font);
