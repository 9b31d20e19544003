using Kesta.App.Commands;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Xunit;

namespace Kesta.App.Tests.Commands;

public sealed class CommandLineTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-app-tests", Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Log.SetSinks(log);

    public void Dispose()
    {
        Log.SetSinks(ConsoleLogSink.Instance);
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, true);
    }

    private int Run(params string[] args) => CommandTable.Default.Run(args, output, error);

    [Fact]
    public void HeadlessRunStepsTheFramesAndExitsZero()
    {
        Assert.Equal(0, Run("run", "--headless", "--frames", "120", "--fixed-dt", "0.016", "--data-dir", dataDir));
        Assert.Contains("kesta: ran 120 frames headless on phone-portrait", log.Messages(LogLevel.Information));
        Assert.Null(EngineRuntime.Current);

        Assert.Equal(0, Run("run", "--headless", "--frames=3", "--fixed-dt=0.02", "--device", "phone-portrait-no-insets"));
        Assert.Contains("kesta: ran 3 frames headless on phone-portrait-no-insets", log.Messages(LogLevel.Information));

        string logFile = Path.Combine(dataDir, "run.log");
        Assert.Equal(0, Run("run", "--headless", "--frames", "2", "--fixed-dt", "0.02", "--log-file", logFile));
        Assert.Equal(["kesta: ran 2 frames headless on phone-portrait"], File.ReadAllLines(logFile));
    }

    [Theory]
    [InlineData(new[] { "nope" }, "unknown command \"nope\"")]
    [InlineData(new string[0], "usage:")]
    [InlineData(new[] { "run", "--headless", "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "run", "--headless", "--frames", "0" }, "--frames needs a whole number above 0, not \"0\"")]
    [InlineData(new[] { "run", "--headless", "--frames", "ten" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "run", "--headless", "--fixed-dt", "-1" }, "--fixed-dt needs a number of seconds above 0")]
    [InlineData(new[] { "run", "--headless", "--colour", "red" }, "unknown flag --colour")]
    [InlineData(new[] { "run", "--headless", "--headless" }, "--headless is given twice")]
    [InlineData(new[] { "run", "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "run", "stray" }, "unexpected argument \"stray\"")]
    [InlineData(new[] { "run", "--headless", "--device", "tablet" }, "no device profile \"tablet\" (shipped: phone-portrait, phone-portrait-no-insets)")]
    [InlineData(new[] { "run", "--screenshot", "x.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "run", "--headless", "--frames", "3", "--screenshot", "x.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "run", "--headless", "--shell-event", "{}" }, "--shell-event needs --content")]
    [InlineData(new[] { "run", "--content", "x", "--shell-event" }, "--shell-event needs the text")]
    [InlineData(new[] { "content", "pack" }, "content needs a subcommand: build or keygen")]
    public void BadCommandLinesGiveAClearUsageErrorAndExitTwo(string[] args, string expected)
    {
        Assert.Equal(2, Run(args));
        Assert.Contains(expected, error.ToString());
        Assert.Contains("usage:", error.ToString());
    }

    [Fact]
    public void ABrokenProfileFileIsAUsageErrorNamingTheFile()
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, "broken.json");
        File.WriteAllText(path, "{\"width\": 0}");
        Assert.Equal(2, Run("run", "--headless", "--frames", "1", "--device", path));
        Assert.Contains(path + ": width and height must be positive", error.ToString());
    }

    [Fact]
    public void CommandsAreAddedWithOneLine()
    {
        var table = new CommandTable().Add("hello", "hello", _ => 7).Add("broken", "broken", _ => throw new IOException("disk gone"));
        Assert.Equal(7, table.Run(["hello"], output, error));
        Assert.Equal(1, table.Run(["broken"], output, error));
        Assert.Contains("kesta broken: failed: System.IO.IOException: disk gone", error.ToString());
        Assert.Throws<ArgumentException>(() => table.Add("hello", "hello", _ => 0));
        Assert.Equal(0, table.Run(["--help"], output, error));
        Assert.Contains("kesta hello", output.ToString());
    }
}
