/*
 * Boots a script environment in the constructor, so a derived test can run Lua at once; the
 * script's keys function sorts because pairs has no fixed order.
 */
using Kesta.Host.Tests.Scripting;
using Kesta.Lua;

namespace Kesta.Host.Tests.UI;

/// <summary>A booted script host with a few helpers that turn tables into comparable text.</summary>
public class UiScriptHost : ScriptedHost
{
    public UiScriptHost()
    {
        Script("Main", """
            function Main() end
            function keys(t)
              local k = {}
              for key in pairs(t) do k[#k + 1] = tostring(key) end
              table.sort(k)
              return table.concat(k, ',')
            end
            """);
        Boot();
    }

    public LuaEnvironment Env => Looper.LuaEnvironment!;

    /// <summary>
    /// Reads the first result, so a chunk with nothing to report still has to return something,
    /// such as ''.
    /// </summary>
    public string Run(string chunk) => Convert.ToString(Env.DoString(chunk)[0], System.Globalization.CultureInfo.InvariantCulture)!;

    public LuaException Fails(string chunk) => Xunit.Assert.Throws<LuaException>(() => Env.DoString(chunk));
}
