using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary>Scripts record a screen and export it into their own table: <c>view:RefreshAllNodes()</c>, <c>view:SetUIDataToLuaTabel(t, false)</c>.</summary>
public static class UIViewDataBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<UIViewData>("UIViewData", c =>
        {
            c.Field("nodes", v => v.nodes, (v, nodes) => v.nodes = nodes);
            c.Method("RefreshAllNodes", (UIViewData v) => v.RefreshAllNodes());
            c.Method("SetUIDataToLuaTabel", (UIViewData v, LuaTable luaTable, bool isMapData) => v.SetUIDataToLuaTabel(luaTable, isMapData));
        });
}
