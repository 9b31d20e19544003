/*
 * Loads the rapidjson builtin into a Lua environment and checks it through scripts: a Lua suite,
 * and a decoded table read back from C#.
 */
using Xunit;

namespace Kesta.Lua.Tests.Native;

public sealed class RapidJsonTests : IDisposable
{
    private readonly LuaEnvironment env = new();

    /// <summary>
    /// Registered before any script runs, because the scripts load the module with require.
    /// </summary>
    public RapidJsonTests() => env.AddBuiltin("rapidjson", LuaBuiltins.RapidJson);

    public void Dispose() => env.Dispose();

    [Fact]
    public void The_lua_suite_passes_inside_the_host_state()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "lua", "rapidjson_test.lua");
        object?[] r = env.DoString(File.ReadAllText(path), "rapidjson_test.lua");
        // The script's first result must be an integer of at least 10.
        Assert.True((long)r[0]! >= 10);
    }

    [Fact]
    public void The_module_and_the_host_share_one_lua_library()
    {
        // Mappings without a path have fewer than six fields. A library is mapped in several
        // segments, hence Distinct.
        string[] luaLibraries = File.ReadAllLines("/proc/self/maps")
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length >= 6 && Path.GetFileName(f[5]).Contains("lua", StringComparison.Ordinal))
            .Select(f => Path.GetFileName(f[5]))
            .Distinct()
            .ToArray();
        Assert.Equal(["libkesta_lua.so", "liblua54.so"], luaLibraries.Order().ToArray());
        // A table made by the module's C code is an ordinary table of the host's state.
        var t = (LuaTable)env.DoString("return require('rapidjson').decode('{\"k\":[1,2,3]}')")[0]!;
        Assert.Equal(3L, t.Get<LuaTable>("k")!.Length);
    }
}
