/*
 * Exposes GameItem to Lua through explicit lambdas that read and write the component directly.
 * Nothing here validates a value or updates a related one, so a script that moves an item between
 * groups or changes its projection range must set each affected member itself.
 */
using GamePlay;
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>Scripts reach an item as <c>CS.GamePlay.GameItem</c>: its colour and every field.</summary>
public static class GameItemBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<GameItem>("GamePlay.GameItem", c =>
    {
        // Goes through the property because the backing field is private to GameItem.
        c.Property(nameof(GameItem.ItemColor), o => o.ItemColor, (o, v) => o.ItemColor = v);
        c.Method(nameof(GameItem.SetColor), (GameItem o, string? path) => o.SetColor(path));
        c.Field(nameof(GameItem.meshRenderer), o => o.meshRenderer, (o, v) => o.meshRenderer = v);
        c.Field(nameof(GameItem.meshFilter), o => o.meshFilter, (o, v) => o.meshFilter = v);
        c.Field(nameof(GameItem.itemCollider), o => o.itemCollider, (o, v) => o.itemCollider = v);
        // Vector3 is a struct, so the getter returns a copy: changing one component reaches the
        // item only when the whole vector is assigned back.
        c.Field(nameof(GameItem.clipDirection), o => o.clipDirection, (o, v) => o.clipDirection = v);
        c.Field(nameof(GameItem.minProjection), o => o.minProjection, (o, v) => o.minProjection = v);
        c.Field(nameof(GameItem.maxProjection), o => o.maxProjection, (o, v) => o.maxProjection = v);
        // Setting the parent does not add the item to that group's gameItems, nor remove it from
        // the old group's list.
        c.Field(nameof(GameItem.parent), o => o.parent, (o, v) => o.parent = v);
        c.Field(nameof(GameItem.Index), o => o.Index, (o, v) => o.Index = v);
        c.Field(nameof(GameItem.IsThin), o => o.IsThin, (o, v) => o.IsThin = v);
        c.Field(nameof(GameItem.IsEnable), o => o.IsEnable, (o, v) => o.IsEnable = v);
        c.Field(nameof(GameItem.CanRepeat), o => o.CanRepeat, (o, v) => o.CanRepeat = v);
        c.Field(nameof(GameItem.overItems), o => o.overItems, (o, v) => o.overItems = v);
        c.Field(nameof(GameItem.objectItems), o => o.objectItems, (o, v) => o.objectItems = v);
        c.Field(nameof(GameItem.rangePositions), o => o.rangePositions, (o, v) => o.rangePositions = v);
    });
}
