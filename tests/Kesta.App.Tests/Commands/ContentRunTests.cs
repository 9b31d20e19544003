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
        RunCommand.ContentRunner = GameRunners.RunContent;
    }

    public void Dispose()
    {
        Log.SetSinks(ConsoleLogSink.Instance);
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, true);
    }

    private static string Example(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "examples", name);
    }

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
