using Kesta.Engine.Logging;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Host.Tests.host;

/// <summary>The sample game's scripts and tables, booted from the repository's content folder and played through its modules.</summary>
public sealed class SampleGameTests : HostContentRuntime
{
    private void Boot(Action<HostContentRuntime>? adjust = null)
    {
        string content = DevBootTests.RepositoryPath("content");
        foreach (var folder in new[] { "Assets/Lua", "Assets/Config", "Assets/Anim", "Assets/ArtResources/Audio" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(content, folder)).Where(f => !f.EndsWith(".sh", StringComparison.Ordinal)))
                File(folder + "/" + Path.GetFileName(file), System.IO.File.ReadAllBytes(file));
        }
        adjust?.Invoke(this);
        Open();
        LuaLooper.Instance.InitLua();
        StepUntil(() => LuaLooper.Instance.StartupAttempted);
        StepUntil(() => Info.Contains("game: level 1 started") || LogSink.Messages(LogLevel.Error).Count > 0);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    private IReadOnlyList<string> Info => LogSink.Messages(LogLevel.Information);

    private object? Lua(string chunk) => LuaLooper.Instance.LuaEnvironment!.DoString(chunk).FirstOrDefault();

    // Picks free items, preferring (or avoiding) ones whose box is on show, until the level ends.
    private const string Player = """
        local Game, Level, Board = require 'Game', require 'Level', require 'Board'
        local function play(wantBox)
            for _ = 1, 500 do
                local level = Board.level()
                if level.state ~= 'playing' then return level.state end
                local pick
                for _, it in ipairs(Level.free(level)) do
                    local boxed = false
                    for pos = 1, #level.open do
                        local b = level.open[pos]
                        if b and not b.locked and not b.done and b.color == it.color and b.filled < level.slots then boxed = true end
                    end
                    if boxed == wantBox then pick = it break end
                    pick = pick or it
                end
                if Game.current().tutorialItem and level.picks == 0 then pick = level.items[Game.current().tutorialItem] end
                local moves = Game.pick(pick.id)
                if not moves then return 'stuck' end
            end
        end
        """;

    [Fact]
    public void Level_one_is_won_through_its_tutorial_and_the_win_screen_follows()
    {
        Boot();
        Assert.Contains("game: tutorial shows the first pick", Info);
        Assert.NotNull(SceneObject.Find("Tutorial"));
        // While the tutorial shows, only its item can be picked.
        Assert.Equal("tutorial", Lua("""
            local Game, Level, Board = require 'Game', require 'Level', require 'Board'
            for _, it in ipairs(Level.free(Board.level())) do
                if it.id ~= Game.current().tutorialItem then return select(2, Game.pick(it.id)) end
            end
            """));
        Assert.Equal("won", Lua(Player + "\nreturn play(true)"));
        Assert.Null(SceneObject.Find("Tutorial"));
        Step(120);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
        // The win is announced once the last box has closed and left.
        StepUntil(() => Info.Contains("game: showing the win screen"));
        Assert.Contains(Info, m => m.StartsWith("game: level 1 won with 3 stars at frame ", StringComparison.Ordinal));
        Assert.NotNull(SceneObject.Find("WinPanel"));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Filling_the_tray_loses_the_level_and_retry_starts_it_again()
    {
        // Six colours of one box each, three boxes on show: a player who avoids the boxes fills the tray.
        Boot(r => r.File("Assets/Config/LevelConfig.json", """
            { "levels": [ { "id": 1, "colors": 6, "sets": 1, "layers": 1, "cols": 6, "locked": 0, "yarn": 0, "seed": 3 } ] }
            """));
        Assert.Equal("lost", Lua(Player + "\nreturn play(false)"));
        StepUntil(() => Info.Contains("game: showing the lose screen"));
        Assert.Contains(Info, m => m.StartsWith("game: level 1 lost at frame ", StringComparison.Ordinal));
        Lua("require('Game').start(1)");
        Assert.Equal(2, Info.Count(m => m == "game: level 1 started"));
        Assert.Null(SceneObject.Find("LosePanel"));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_locked_box_opens_after_the_rewarded_video_event()
    {
        Boot(r => r.File("Assets/Config/LevelConfig.json", """
            { "levels": [ { "id": 1, "colors": 2, "sets": 2, "layers": 1, "cols": 4, "locked": 1, "yarn": 0, "seed": 5 } ] }
            """));
        // Four boxes, three on show; the fourth is locked and shows once the first box is full.
        var pos = Lua("""
            local Game, Level, Board = require 'Game', require 'Level', require 'Board'
            local level = Board.level()
            for _ = 1, 20 do
                for p = 1, #level.open do
                    local b = level.open[p]
                    if b and b.locked then return p end
                end
                for _, it in ipairs(Level.free(level)) do
                    local b1 = level.open[1]
                    if b1 and it.color == b1.color then Game.pick(it.id) break end
                end
            end
            """);
        Assert.Equal(1L, pos);
        // A click on the locked box asks the shell for the video, through the box's click relay (once the box has
        // come in, after the full one left).
        Step(120);
        Lua("""
            local Board = require 'Board'
            local obj = CS.SceneObject.Find('Box' .. Board.level().open[1].id)
            require('Game').clickObject(obj)
            """);
        Assert.Contains("game: unlock box at 1 after a rewarded video", Info);
        Lua(""" require('Game').event('{"event":"showRewardVideo","status":"rewarded","params":"1"}') """);
        Assert.Contains("game: box at 1 unlocked", Info);
        Assert.Equal(false, Lua("return require('Board').level().open[1].locked"));
    }

    [Fact]
    public void The_settings_screen_sets_the_persisted_volumes_and_the_sound_switch()
    {
        Boot();
        Lua("require('Screens').showSettings(true)");
        Assert.NotNull(SceneObject.Find("SettingsPanel"));
        var values = Lua("""
            local slider = CS.SceneObject.Find('EffectVolumeSlider'):GetComponent('Slider')
            slider.Value = 0.25
            local toggle = CS.SceneObject.Find('SoundToggle'):GetComponent('Toggle')
            toggle.IsOn = false
            local audio = CS.AudioPlay.Instance
            return string.format('%.2f %.2f %s %s', audio.EffectVolume, CS.Settings.GetFloat('effectVolume', -1),
                tostring(audio.IsOn), CS.SceneObject.Find('EffectVolumeValue'):GetComponent('Text').Text)
            """);
        // Switching the sound off silences music and effects; the slider's own value was saved before that.
        Assert.Equal("0.00 0.00 false 25%", values);
        Lua("require('Screens').showSettings(false)");
        Assert.Null(SceneObject.Find("SettingsPanel"));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
