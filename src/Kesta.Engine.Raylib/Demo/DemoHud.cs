/*
 * Draws one label each time OnGui runs, placed and coloured by DemoScene's constants; assigning
 * null through Text stores an empty string instead.
 */
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Raylib.Demo;

/// <summary>The demo's immediate-mode label in the top-left corner.</summary>
public sealed class DemoHud : ScriptBehaviour
{
    private readonly GuiStyle style = new() { FontSize = 48, TextColor = DemoScene.LabelColor };

    [Persistent] private string text = "Kesta";

    public string Text { get => text; set => text = value ?? string.Empty; }

    protected internal override void OnGui() => Gui.Label(DemoScene.LabelRect, text, style);
}
