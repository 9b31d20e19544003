using Kesta.Engine.Logging;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Host.Tests.host;

/// <summary>The sample game's scripts, booted from the repository's content folder and played through its module.</summary>
public sealed class SampleGameTests : HostContentRuntime
{
    public SampleGameTests()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(DevBootTests.RepositoryPath("content"), "Assets/Lua")))
            File("Assets/Lua/" + Path.GetFileName(file), System.IO.File.ReadAllText(file));
        Open();
        LuaLooper.Instance.InitLua();
        StepUntil(() => LuaLooper.Instance.StartupAttempted);
    }

    private object? Lua(string chunk) => LuaLooper.Instance.LuaEnvironment!.DoString(chunk).FirstOrDefault();

    [Fact]
    public void Tapping_three_of_a_colour_clears_them_and_clearing_the_board_starts_the_next_level()
    {
        Assert.Contains("game: level 1: 3 colours", LogSink.Messages(LogLevel.Information));
        Assert.NotNull(SceneObject.Find("Tile9"));

        // Tap the tiles colour by colour, as a player who sorts perfectly would.
        Lua("""
            local Game = require 'SortGame'
            local byColor = {}
            for _, t in ipairs(Game.board()) do
                byColor[t.color] = byColor[t.color] or {}
                table.insert(byColor[t.color], t.index)
            end
            for c = 1, 3 do for _, i in ipairs(byColor[c]) do Game.tap(i) end end
            """);
        Assert.Contains("game: level 1 cleared", LogSink.Messages(LogLevel.Information));
        Step(80);
        Assert.Contains("game: level 2: 4 colours", LogSink.Messages(LogLevel.Information));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_full_tray_of_mixed_colours_restarts_the_level()
    {
        Lua("""
            local Game = require 'SortGame'
            local seen, picked = {}, 0
            for _, t in ipairs(Game.board()) do
                if not seen[t.color] and picked < 3 then seen[t.color] = true; picked = picked + 1; Game.tap(t.index) end
            end
            """);
        Assert.Contains("game: tray full: level 1 again", LogSink.Messages(LogLevel.Information));
        Step(80);
        Assert.Equal(2, LogSink.Messages(LogLevel.Information).Count(m => m == "game: level 1: 3 colours"));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
