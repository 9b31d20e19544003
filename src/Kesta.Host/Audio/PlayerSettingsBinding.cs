/*
 * Gives scripts the player's stored settings as a static class named Settings. Each entry goes
 * through PlayerSettings.Current when it is called, which takes the engine's Settings service or
 * creates and stores one on first use. Registering therefore needs no running engine, but a call
 * from a script does.
 */
using Kesta.Engine.Settings;
using Kesta.Lua.Binding;

namespace Kesta.Host.Audio;

public static class PlayerSettingsBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(PlayerSettings), "Settings", c =>
        {
            // A script may leave out the fallback: GetFloat(key) passes 0 as defaultValue, and
            // GetInt does the same below.
            c.Static("GetFloat", (string key, float defaultValue) => PlayerSettings.Current.GetFloat(key, defaultValue)).Defaults(0f);
            c.Static("GetInt", (string key, int defaultValue) => PlayerSettings.Current.GetInt(key, defaultValue)).Defaults(0);
            c.Static("GetString", (string key, string defaultValue) => PlayerSettings.Current.GetString(key, defaultValue)).Defaults("");
            c.Static("SetFloat", (string key, float value) => PlayerSettings.Current.SetFloat(key, value));
            c.Static("SetInt", (string key, int value) => PlayerSettings.Current.SetInt(key, value));
            c.Static("SetString", (string key, string value) => PlayerSettings.Current.SetString(key, value));
            c.Static("HasKey", (string key) => PlayerSettings.Current.HasKey(key));
            c.Static("DeleteKey", (string key) => PlayerSettings.Current.DeleteKey(key));
            c.Static("DeleteAll", () => PlayerSettings.Current.DeleteAll());
            c.Static("Save", () => PlayerSettings.Current.Save());
        });
    }
}
