using Kesta.Testing;
using System.Globalization;
using System.Text.RegularExpressions;
using Kesta.App.Commands;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.App.Tests.Boot;

/// <summary>
/// The replays in tests/replays, one per level of the sample game, each a winning plan clicked every 0.3 s: run as a
/// person runs them (`kesta run --fixed-dt` in process, the embedded backend, the level opened by the shell), every
/// one wins with the stars its header promises, and a second run wins on the same frame.
/// </summary>
public sealed partial class LevelReplayTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly MemoryLogSink log = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "kesta-replay-tests", Guid.NewGuid().ToString("N"));
    private readonly StringWriter error = new();
    private readonly TextWriter originalError = Console.Error;
    private int runs;

    public LevelReplayTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.SetSinks(log);
        Console.SetError(error);
    }

    public void Dispose()
    {
        Console.SetError(originalError);
        Log.SetSinks(ConsoleLogSink.Instance);
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    internal static string Replay(int level) =>
        Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "tests", "replays", $"level{level}.replay");

    // The stars the replay's first line promises, and the frame just after its last click.
    private static (int Stars, int LastFrame) Promise(int level)
    {
        string text = File.ReadAllText(Replay(level));
        int stars = int.Parse(StarsLine().Match(text).Groups[1].Value, CultureInfo.InvariantCulture);
        double last = TimeLine().Matches(text).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Max();
        return (stars, (int)(last * 60) + 1);
    }

    /// <summary>Plays a replay of a level to its end screen; the stars and the frame of the win, from the log.</summary>
    private (int Stars, int Frame) Play(int level, bool window)
    {
        log.Clear();
        var (_, lastFrame) = Promise(level);
        // A fresh player each run: progress plays no part, the shell opens the level.
        string data = Path.Combine(root, "data" + runs++);
        string frames = (lastFrame + 240).ToString(CultureInfo.InvariantCulture);
        string[] args = ["--frames", frames, "--fixed-dt", "0.016666667", "--data-dir", data,
            "--shell-event", $$"""{"event":"startLevel","params":"{{level}}"}""", "--input", Replay(level)];
        int code = RunCommand.Run(RunCommand.ParseSettings(window ? args : [.. args, "--headless"]) with
        {
            SampleContent = Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "content"),
        }, new Kesta.Host.Boot.GameBoot());
        var won = log.Messages(LogLevel.Information).Select(m => WinLine().Match(m)).FirstOrDefault(m => m.Success);
        output.WriteLine($"level {level} ({(window ? "window" : "headless")}): exit {code}, {won?.Value ?? "no win"}");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(won is not null, $"level {level} was not won:\n" + string.Join("\n", log.Messages(LogLevel.Information).Where(m => m.StartsWith("game:", StringComparison.Ordinal))));
        Assert.Equal(level.ToString(CultureInfo.InvariantCulture), won.Groups[1].Value);
        return (int.Parse(won.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(won.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_level_is_won_by_its_replay_with_the_same_stars_on_the_same_frame_twice(int level)
    {
        var first = Play(level, window: false);
        var second = Play(level, window: false);
        Assert.Equal(Promise(level).Stars, first.Stars);
        Assert.Equal(first, second);
    }

    [Kesta.Testing.WindowFact]
    public void A_locked_box_replay_wins_on_the_same_frame_headless_and_in_a_window()
    {
        // Level 3 opens its locked box with the shell's stand-in video, which counts game time: the window's pace and
        // the drawing take no part in when the reward comes.
        var headless = new[] { Play(3, window: false), Play(3, window: false) };
        var shown = new[] { Play(3, window: true), Play(3, window: true) };
        Assert.Contains(log.Messages(LogLevel.Information), m => m == "Shell: rewarded video finished 1");
        Assert.All(shown.Concat(headless), r => Assert.Equal(headless[0], r));
    }

    [GeneratedRegex(@"won with (\d+) stars")]
    private static partial Regex StarsLine();

    [GeneratedRegex(@"""time"": ([0-9.]+)")]
    private static partial Regex TimeLine();

    [GeneratedRegex(@"^game: level (\d+) won with (\d+) stars at frame (\d+)$")]
    private static partial Regex WinLine();
}
