/*
 * Binds InputField to Lua: its text, caret and limits, its two events, and the calls that focus it
 * or select its text. Focus is read through IsFocused but changed through the activate and
 * deactivate methods.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class InputFieldBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<InputField>("InputField", c =>
        {
            c.Property("Text", f => f.Text, (f, v) => f.Text = v);
            c.Property("TextComponent", f => f.TextComponent, (f, v) => f.TextComponent = v);
            c.Property("Placeholder", f => f.Placeholder, (f, v) => f.Placeholder = v);
            c.Property("ContentType", f => f.ContentType, (f, v) => f.ContentType = v);
            c.Property("CharacterLimit", f => f.CharacterLimit, (f, v) => f.CharacterLimit = v);
            c.Property("Interactable", f => f.Interactable, (f, v) => f.Interactable = v);
            c.Property("IsFocused", f => f.IsFocused);
            c.Property("CaretPosition", f => f.CaretPosition, (f, v) => f.CaretPosition = v);
            c.Property("SelectedText", f => f.SelectedText);
            // Both events are exposed without a setter, so scripts attach listeners to the
            // existing event object and cannot swap it for another.
            c.Property("ValueChanged", f => f.ValueChanged);
            c.Property("Submitted", f => f.Submitted);
            // A method beside the Text setter, because a plain property write has no way to say
            // that listeners should be skipped.
            c.Method("SetTextWithoutNotify", (InputField f, string text) => f.SetTextWithoutNotify(text));
            c.Method("ActivateInputField", (InputField f) => f.ActivateInputField());
            c.Method("DeactivateInputField", (InputField f) => f.DeactivateInputField());
            c.Method("SelectAll", (InputField f) => f.SelectAll());
        });
        bindings.Enum<InputContentType>("InputContentType");
    }
}
