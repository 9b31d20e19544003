/*
 * Draws the persisted text with one reused style: the colour is set when the style is built, the
 * size is copied in before each draw.
 */
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Raylib.Tests.Demo;

/// <summary>The demo's immediate-mode label in the top-left corner.</summary>
public sealed class DemoHud : ScriptBehaviour
{
    private readonly GuiStyle style = new() { TextColor = DemoScene.LabelColor };

    [Persistent] private string text = "Kesta";
    [Persistent] private int fontSize = 48;

    /// <summary>
    /// Null is stored as an empty string.
    /// </summary>
    public string Text { get => text; set => text = value ?? string.Empty; }

    protected override void OnGui()
    {
        style.FontSize = fontSize;
        Gui.Label(DemoScene.LabelRect, text, style);
    }
}
