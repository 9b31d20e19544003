using System.Diagnostics;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Boot;

/// <summary>
/// Every level the sample game can put in front of a player (the level list, then the loop levels), solved with the
/// game's own rules module: a level that no sequence of picks and unlocks wins would keep a player on it for good.
/// </summary>
public sealed class SampleLevelsTests(ITestOutputHelper output) : IDisposable
{
    private readonly LuaEnvironment env = Open();

    private static LuaEnvironment Open()
    {
        var env = new LuaEnvironment();
        env.AddBuiltin("rapidjson", LuaBuiltins.RapidJson);
        string scripts = ScriptBootTests.RepositoryPath("content/Assets/Lua");
        string solver = Path.Combine(AppContext.BaseDirectory, "lua", "level_solver.lua");
        // Only the rules module and the solver: neither touches the host.
        env.AddLoader((ref string name) => name switch
        {
            "Level" => File.ReadAllBytes(Path.Combine(scripts, "Level.lua")),
            "level_solver" => File.ReadAllBytes(solver),
            _ => null,
        });
        string config = ScriptBootTests.RepositoryPath("content/Assets/Config");
        foreach (var table in new[] { "GameConfig", "LevelConfig", "LevelListConfig", "LevelLoopConfig" })
            env.SetGlobal(table, File.ReadAllText(Path.Combine(config, table + ".json")));
        return env;
    }

    public void Dispose() => env.Dispose();

    // The levels in the order a player meets them: the list, then one round of the loop (each id once).
    private const string Levels = """
        local json = require 'rapidjson'
        local defs = {}
        for _, def in ipairs(json.decode(LevelConfig).levels) do defs[def.id] = def end
        local order, seen = {}, {}
        local loop = json.decode(LevelLoopConfig)
        for _, list in ipairs({ json.decode(LevelListConfig).order, loop }) do
            for _, id in ipairs(list) do
                order[#order + 1] = { id = id, def = defs[id], loop = list == loop }
            end
        end
        local cfg = json.decode(GameConfig)
        """;

    [Fact]
    public void Every_level_and_every_loop_level_has_a_winning_sequence()
    {
        var watch = Stopwatch.StartNew();
        var report = (string)env.DoString(Levels + """
            local Level, Solver = require 'Level', require 'level_solver'
            local lines, missing = {}, {}
            for _, entry in ipairs(order) do
                local name = (entry.loop and 'loop level ' or 'level ') .. entry.id
                if not entry.def then
                    missing[#missing + 1] = name .. ' is not in the level table'
                else
                    local plan, mark, info = Solver.best(Level, entry.def, cfg, { 2, 4 })
                    if not plan then
                        missing[#missing + 1] = name .. ' has no winning sequence (' .. info.visited .. ' states searched)'
                    else
                        lines[#lines + 1] = string.format('%s: won in %d moves, tray at most %s, %d states',
                            name, #plan, tostring(mark or 'full'), info.visited)
                    end
                end
            end
            if #missing > 0 then error(table.concat(missing, '; '), 0) end
            return table.concat(lines, '\n')
            """)[0]!;
        output.WriteLine(report);
        output.WriteLine($"solved in {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void The_solver_names_a_level_that_cannot_be_won()
    {
        // Three colours, one box on show and a tray of one: two pieces of other colours end every line of play. (The
        // six-colour level the table once shipped, seed 16, was such a level too: 15,978 states, none won.)
        var message = Assert.Throws<LuaException>(() => env.DoString("""
            local Level, Solver = require 'Level', require 'level_solver'
            local def = { id = 9, colors = 3, sets = 1, layers = 2, cols = 2, locked = 0, yarn = 0, seed = 1 }
            local plan, info = Solver.solve(Level, def, { traySize = 1, boxSlots = 3, visibleBoxes = 1 })
            if not plan then error('level 9 has no winning sequence (' .. info.visited .. ' states searched)', 0) end
            """)).Message;
        Assert.Contains("level 9 has no winning sequence", message);
    }

    [Fact]
    public void Difficulty_rises_along_the_level_list()
    {
        // A player who picks at random wins the first levels almost always and the last almost never; each level is
        // at most as forgiving as the one before it (the generator is seeded, so the figures are the same each run).
        var rates = (string)env.DoString(Levels + """
            local Level, Solver = require 'Level', require 'level_solver'
            local out = {}
            for _, entry in ipairs(order) do
                if not entry.loop then out[#out + 1] = string.format('%.3f', Solver.randomWins(Level, entry.def, cfg, 300, 7)) end
            end
            return table.concat(out, ' ')
            """)[0]!;
        output.WriteLine("random-play win rates: " + rates);
        var values = rates.Split(' ').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (int i = 1; i < values.Length; i++)
            Assert.True(values[i] <= values[i - 1], $"level {i + 1} is easier than level {i}: {rates}");
        Assert.True(values[0] > 0.9 && values[^1] < 0.05, rates);
    }
}
