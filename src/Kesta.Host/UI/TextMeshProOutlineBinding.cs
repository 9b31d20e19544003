/*
 * Registers typed lambdas under the names scripts call, each forwarding to the same-named setter
 * on the component, which stores the value and then reapplies its material settings if the object
 * is active and its material exists.
 */
using Kesta.Engine;
using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary>The six setters of the text outline and underlay.</summary>
public static class TextMeshProOutlineBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<TextMeshProOutline>("TextMeshProOutline", c =>
        {
            c.Method("SetOutlineColor", (TextMeshProOutline o, Color newColor) => o.SetOutlineColor(newColor));
            c.Method("SetUnderlayColor", (TextMeshProOutline o, Color newColor) => o.SetUnderlayColor(newColor));
            // The component clamps both widths to 0 to 1, so 1.5 from a script is stored as 1.
            c.Method("SetOutlineWidth", (TextMeshProOutline o, float newWidth) => o.SetOutlineWidth(newWidth));
            c.Method("SetUnderlayWidth", (TextMeshProOutline o, float newWidth) => o.SetUnderlayWidth(newWidth));
            c.Method("ToggleOutline", (TextMeshProOutline o, bool enable) => o.ToggleOutline(enable));
            c.Method("ToggleUnderlay", (TextMeshProOutline o, bool enable) => o.ToggleUnderlay(enable));
        });
}
