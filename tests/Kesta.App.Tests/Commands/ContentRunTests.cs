using Kesta.Testing;
using Kesta.App.Commands;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.App.Tests.Commands;

/// <summary>`kesta run --content` end to end: the example's scripts run headless and hear the shell.</summary>
public sealed class ContentRunTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-app-tests", Guid.NewGuid().ToString("N"));

    public ContentRunTests()
    {
        Log.SetSinks(log);
    }

    public void Dispose()
    {
        Log.SetSinks(ConsoleLogSink.Instance);
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, true);
    }

    private static string Example(string name) => Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "examples", name);

    [Fact]
    public void TheHelloExampleRunsHeadlessAndItsScriptsReceiveShellEventsAfterTheyStart()
    {
        int code = CommandTable.Default.Run(
            ["run", "--content", Example("hello"), "--headless", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", dataDir,
             "--shell-event", "{\"event\":\"first\"}", "--shell-event", "second"],
            TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        var lines = log.Messages(LogLevel.Information);
        Assert.Contains("hello: Main called in KESTA", lines);
        // Delivered in order, and only once the scripts had bound their hook: none is lost to an early push.
        int first = Array.IndexOf(lines.ToArray(), "hello: shell event {\"event\":\"first\"}");
        int second = Array.IndexOf(lines.ToArray(), "hello: shell event second");
        Assert.True(first > 0 && second > first, string.Join("\n", lines));
        Assert.True(Array.IndexOf(lines.ToArray(), "hello: Main called in KESTA") < first);
        // The facts line masks the access key.
        Assert.Contains(lines, l => l.StartsWith("ListDeviceInfo:", StringComparison.Ordinal) && l.Contains("\"accessKey\":\"****\""));
    }

    [Kesta.Testing.WindowFact]
    public void TheHelloExampleDrawsItsThreeBoxesInTheWindow()
    {
        Directory.CreateDirectory(dataDir);
        string shot = Path.Combine(dataDir, "hello.png");
        var (code, stdout, stderr) = Kesta.Testing.KestaProcess.Run(TimeSpan.FromMinutes(2),
            "run", "--content", Example("hello"), "--frames", "10", "--screenshot", shot, "--data-dir", dataDir);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("hello: Main called in KESTA", stdout);

        AssertHelloBoxes(shot);
    }

    /// <summary>A screenshot of the hello example at the phone's size, with its three lit boxes on the dark background.</summary>
    internal static void AssertHelloBoxes(string shot)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((1080, 2400), (image.Width, image.Height));
        int red = 0, green = 0, blue = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            if (r > 120 && r > 2 * g && r > 2 * b) red++;
            else if (g > 110 && g > 1.5 * r && g > 1.3 * b) green++;
            else if (b > 120 && b > 1.5 * r && b > g) blue++;
        }
        // Each lit box covers thousands of pixels of its own colour on the dark background.
        Assert.True(red > 5000 && green > 5000 && blue > 5000, $"red {red}, green {green}, blue {blue}");
    }

    [Kesta.Testing.WindowFact]
    public void TheAudioExamplePlaysInTheWindowAndTheMusicMovesOnWithOrWithoutASoundCard()
    {
        var (code, stdout, stderr) = Kesta.Testing.KestaProcess.Run(TimeSpan.FromMinutes(2),
            "run", "--content", Example("audio"), "--frames", "200", "--data-dir", dataDir);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var lines = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // No sound card (as here and in CI): one line says so and nothing else about sound is printed.
        Assert.InRange(lines.Count(l => l.Contains("no audio device")), 0, 1);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA", StringComparison.Ordinal) || l.Contains("cannot be decoded") || l.Contains("Exception"));
        // The music is 16 s exactly: the MP3 decodes to its encoded length, not 529 samples short.
        Assert.Contains("audio: BGM is 16.00 s, 44100 Hz", lines);
        var times = lines.Where(l => l.StartsWith("audio: effect ", StringComparison.Ordinal))
            .Select(l => double.Parse(l[(l.IndexOf("music at ", StringComparison.Ordinal) + 9)..].TrimEnd(' ', 's', '\r'), System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        Assert.True(times.Length >= 2, string.Join("\n", lines));
        // The music moves on between the lines; by about a second each, less only when the machine stalls frames
        // longer than the silent output catches up (a loaded CI machine).
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second > p.First, string.Join(", ", times)));
        Assert.InRange(times[^1] - times[0], 0.3 * (times.Length - 1), 1.3 * (times.Length - 1));
    }

    [Fact]
    public void ASettingsFileThatCannotBeUsedStopsTheRunWithItsReason()
    {
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, "app-settings.json");
        File.WriteAllText(file, "{\"testBackendAddress\": \"http://127.0.0.1:1\"}");
        var oldError = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            int code = CommandTable.Default.Run(
                ["run", "--content", Example("hello"), "--headless", "--frames", "2", "--data-dir", dataDir, "--settings", file],
                TextWriter.Null, TextWriter.Null);
            Assert.Equal(1, code);
        }
        finally
        {
            Console.SetError(oldError);
        }
        Assert.Contains("testBackendAddress must be an HTTPS origin", error.ToString());
        Assert.DoesNotContain("hello: Main called in KESTA", log.Messages(LogLevel.Information));
    }

    [Fact]
    public void MissingContentFailsWithExitOneAndAMessage()
    {
        int code = CommandTable.Default.Run(
            ["run", "--content", Path.Combine(dataDir, "nothing-here"), "--headless", "--frames", "2", "--data-dir", dataDir],
            TextWriter.Null, TextWriter.Null);
        Assert.Equal(1, code);
        Assert.Contains(log.Messages(LogLevel.Error), l => l.StartsWith("kesta: ", StringComparison.Ordinal));
    }
}
