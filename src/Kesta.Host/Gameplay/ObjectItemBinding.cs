/*
 * Exposes the sub-object's two fields to scripts through getter and setter lambdas, so a script's
 * write changes the live component itself.
 */
using GamePlay;
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>Scripts reach an item's sub-object as <c>CS.GamePlay.ObjectItem</c>.</summary>
public static class ObjectItemBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<ObjectItem>("GamePlay.ObjectItem", c =>
    {
        c.Field(nameof(ObjectItem.Index), o => o.Index, (o, v) => o.Index = v);
        c.Field(nameof(ObjectItem.parent), o => o.parent, (o, v) => o.parent = v);
    });
}
