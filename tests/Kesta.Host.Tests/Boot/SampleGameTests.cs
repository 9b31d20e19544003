using Kesta.Engine.Logging;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Host.Tests.Boot;

/// <summary>The sample game's scripts and tables, booted from the repository's content folder and played through its modules.</summary>
public sealed class SampleGameTests : HostContentRuntime
{
    private void Boot(Action<HostContentRuntime>? adjust = null)
    {
        string content = ScriptBootTests.RepositoryPath("content");
        foreach (var folder in new[] { "Assets/Lua", "Assets/Config", "Assets/Anim", "Assets/ArtResources/Audio", "Assets/ArtResources/UI" })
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
        Assert.True(LogSink.Messages(LogLevel.Error).Count == 0, string.Join("\n", LogSink.Messages(LogLevel.Error)));
        // The win is announced once the last box has closed and left.
        StepUntil(() => Info.Contains("game: showing the win screen"));
        Assert.Contains(Info, m => m.StartsWith("game: level 1 won with 3 stars at frame ", StringComparison.Ordinal));
        Assert.NotNull(SceneObject.Find("WinPanel"));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_pick_the_piece_under_them()
    {
        Boot();
        Step(60);
        // The tutorial's piece, clicked as a quick click lands: both halves between the same two frames.
        var at = (System.Numerics.Vector2)Lua("""
            local Game, Board = require 'Game', require 'Board'
            return (Board.screenPoint(Game.current().tutorialItem))
            """)!;
        var pointer = Kesta.Engine.Input.PointerInput.For(Runtime);
        pointer.Press(at);
        pointer.Release(at);
        Step();
        Assert.Equal(1L, Lua("return require('Board').level().picks"));
        Assert.Null(SceneObject.Find("Tutorial"));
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
    public void The_sound_switch_mutes_and_restores_the_levels_the_sliders_show()
    {
        Boot();
        const string State = """
            local audio = CS.AudioPlay.Instance
            local function text(name) return CS.SceneObject.Find(name):GetComponent('Text').Text end
            return string.format('player %.2f %.2f %.2f, sliders %s %s, switch %s', audio.BgmVolume, audio.EffectVolume,
                audio.GuideVolume, text('BgmVolumeValue'), text('EffectVolumeValue'),
                tostring(CS.SceneObject.Find('SoundToggle'):GetComponent('Toggle').IsOn))
            """;
        Lua("require('Screens').showSettings(true)");
        Lua("CS.SceneObject.Find('EffectVolumeSlider'):GetComponent('Slider').Value = 0.25");
        Assert.Equal("player 1.00 0.25 1.00, sliders 100% 25%, switch true", Lua(State));

        // Off: every channel is silent, and the panel, opened again, still shows the levels the player chose.
        Lua("CS.SceneObject.Find('SoundToggle'):GetComponent('Toggle').IsOn = false");
        Lua("require('Screens').showSettings(true)");
        Assert.Equal("player 0.00 0.00 0.00, sliders 100% 25%, switch false", Lua(State));
        // A level changed while the sound is off is kept for when it comes back, and stays silent meanwhile.
        Lua("CS.SceneObject.Find('BgmVolumeSlider'):GetComponent('Slider').Value = 0.5");
        Assert.Equal("player 0.00 0.00 0.00, sliders 50% 25%, switch false", Lua(State));

        // On: the levels come back as they were set.
        Lua("CS.SceneObject.Find('SoundToggle'):GetComponent('Toggle').IsOn = true");
        Lua("require('Screens').showSettings(true)");
        Assert.Equal("player 0.50 0.25 1.00, sliders 50% 25%, switch true", Lua(State));
        Assert.Contains("game: sound off", Info);
        Lua("require('Screens').showSettings(false)");
        Assert.Null(SceneObject.Find("SettingsPanel"));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
