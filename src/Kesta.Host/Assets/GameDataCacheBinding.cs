/*
 * Gives Lua scripts the shared GameDataCache, whose two JSON texts they can both read and replace.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Assets;

public static class GameDataCacheBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<GameDataCache>("GameDataCache", c =>
        {
            c.StaticProperty(nameof(GameDataCache.Instance), () => GameDataCache.Instance);
            c.Field(nameof(GameDataCache.ConfigData), g => g.ConfigData, (g, v) => g.ConfigData = v);
            c.Field(nameof(GameDataCache.UserLocalData), g => g.UserLocalData, (g, v) => g.UserLocalData = v);
            // Only builds the routine: ConfigData keeps its value until the script runs it and the
            // table loads finish.
            c.Method(nameof(GameDataCache.LoadLocalConfig), (GameDataCache g) => g.LoadLocalConfig());
        });
    }
}
