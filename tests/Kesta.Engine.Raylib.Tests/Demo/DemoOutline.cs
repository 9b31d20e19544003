/*
 * On creation, derives a new material from the label's, switches the outline on with the persisted
 * colour and width, and assigns it back; without a label it does nothing.
 */
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Raylib.Tests.Demo;

/// <summary>Gives the object's rich-text label its own font material with an outline.</summary>
public sealed class DemoOutline : ScriptBehaviour
{
    [Persistent] private Color outlineColor = Color.Black;
    [Persistent] private float outlineWidth = 0.5f;

    protected override void OnCreated()
    {
        if (GetComponent<RichTextLabel>() is not { } label) return;
        var m = new Material(label.FontMaterial);
        m.EnableKeyword("OUTLINE_ON");
        m.SetColor(ShaderProperty.OutlineColor, outlineColor);
        // A persisted width of 1.5 is applied as 1.
        m.SetFloat(ShaderProperty.OutlineWidth, Math.Clamp(outlineWidth, 0f, 1f));
        label.FontMaterial = m;
    }
}
