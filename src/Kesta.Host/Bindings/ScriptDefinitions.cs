using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>
/// The annotation files a script author's editor reads: every bound class (from the registry), the "rapidjson"
/// module, and the entry contract the host calls into (the globals a content's <c>Main</c> defines).
/// </summary>
public static class ScriptDefinitions
{
    /// <summary>The file that describes the script entry globals.</summary>
    public const string GlobalsFile = "kesta-globals.lua";

    /// <summary>Every file, by name, for the registry the host runs with.</summary>
    public static IReadOnlyDictionary<string, string> Generate(LuaBindings registry)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal) { [GlobalsFile] = Globals };
        foreach (var (name, text) in LuaDefinitions.Generate(registry))
            files[name] = text;
        return files;
    }

    private const string Globals = """
        ---@meta
        -- The entry contract: the host requires the module "Main" and calls the global Main once. The per-frame and
        -- life-cycle globals below are read once, right after Main returns: define them before then.

        ---@class RuntimeContext
        ---@field APP_NAME string the application's name ("KESTA")
        ---@field VANTO_ANDROID boolean true: the scripts run under the phone host
        RuntimeContext = {}

        ---Called once after every script is cached and the module "Main" is required.
        function Main() end

        ---Every frame, with the frame time in seconds.
        ---@param dt number
        function GameUpdate(dt) end

        ---Every frame after all updates.
        ---@param dt number
        function GameLateUpdate(dt) end

        ---Every fixed physics step.
        ---@param dt number
        function GameFixedUpdate(dt) end

        ---When the application is paused (sent to the background).
        function GamePause() end

        ---When the application is resumed.
        function GameFocus() end

        ---When the application quits.
        function GameRelease() end

        ---An event message from the application shell (a JSON text).
        ---@param text string
        function DevicesEvent(text) end

        """;
}
