using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>
/// Signed-distance text labels. Text and colour come from the text and graphic declarations; a script that
/// changes the font material's properties in place marks the label dirty itself, since the label cannot see that.
/// </summary>
public static class RichTextLabelBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<RichTextLabel>("RichTextLabel", c =>
        {
            c.Property("FontMaterial", l => l.FontMaterial, (l, v) => l.FontMaterial = v);
            c.Method("SetAllDirty", (RichTextLabel l) => l.SetAllDirty());
            c.Method("SetVerticesDirty", (RichTextLabel l) => l.SetVerticesDirty());
            c.Method("SetMaterialDirty", (RichTextLabel l) => l.SetMaterialDirty());
        });
}
