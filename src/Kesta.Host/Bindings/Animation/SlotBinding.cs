using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>A skeleton's slot for scripts: its colour and the name of its attachment.</summary>
public static class SlotBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<Slot>("Slot", c =>
    {
        c.Property(nameof(Slot.Name), o => o.Name);
        c.Property(nameof(Slot.Color), o => o.Color, (o, v) => o.Color = v);
        c.Property(nameof(Slot.AttachmentName), o => o.AttachmentName);
        c.Method(nameof(Slot.SetAttachment), (Slot o, string? name) => o.SetAttachment(name));
    });
}
