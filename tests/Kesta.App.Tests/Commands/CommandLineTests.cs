using Kesta.Testing;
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
    /// <summary>
    /// Unique for each instance, and created only by a test that writes a file, hence the existence
    /// check in Dispose.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-app-tests", Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Log.SetSinks(log);

    public void Dispose()
    {
        Log.SetSinks(ConsoleLogSink.Instance);
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, true);
    }

    private int Run(params string[] args) => CommandTable.Default.Run(args, output, error);

    // Each a line of its own: the usage of a command with many flags would push the reason off the screen.
    private void AssertOneUsageLine(int code, string expected)
    {
        Assert.Equal(2, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.DoesNotContain("Exception", line);
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData(new[] { "nope" }, "kesta: unknown command \"nope\"; see kesta --help")]
    [InlineData(new[] { "run", "--headless", "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "run", "--headless", "--frames", "0" }, "--frames needs a whole number above 0, not \"0\"")]
    [InlineData(new[] { "run", "--headless", "--frames", "ten" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "run", "--headless", "--fixed-dt", "-1" }, "--fixed-dt needs a number of seconds above 0")]
    [InlineData(new[] { "run", "--headless", "--headless" }, "--headless is given twice")]
    [InlineData(new[] { "run", "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "run", "--help=yes" }, "--help takes no value")]
    [InlineData(new[] { "run", "stray" }, "kesta run: unexpected argument \"stray\"; see kesta run --help")]
    [InlineData(new[] { "run", "--headless", "--device", "tablet" }, "no device profile \"tablet\" (shipped: phone-portrait, phone-portrait-no-insets)")]
    [InlineData(new[] { "run", "--screenshot", "x.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "run", "--headless", "--frames", "3", "--screenshot", "x.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "run", "--content", "x", "--shell-event" }, "--shell-event needs a value")]
    [InlineData(new[] { "run", "--headless", "--debug", "70000" }, "--debug needs a port from 0 to 65535, not \"70000\"")]
    [InlineData(new[] { "run", "--headless", "--debug", "next" }, "unexpected argument \"next\"")]
    [InlineData(new[] { "run", "--headless", "--debug-wait" }, "--debug-wait needs --debug")]
    [InlineData(new[] { "run", "--headless", "--overlay" }, "--overlay needs the window")]
    [InlineData(new[] { "content", "pack" }, "kesta content: unknown subcommand \"pack\" (one of: build, keygen)")]
    [InlineData(new[] { "content" }, "kesta content needs a subcommand: build, keygen")]
    [InlineData(new[] { "content", "build" }, "kesta content build: missing SRC; see kesta content build --help")]
    [InlineData(new[] { "content", "build", "src" }, "kesta content build: --out is required")]
    [InlineData(new[] { "content", "build", "src", "more", "--out", "o" }, "unexpected argument \"more\"")]
    [InlineData(new[] { "content", "build", "src", "--out", "o", "--sequence", "-3" }, "--sequence needs a whole number above 0, not \"-3\"")]
    [InlineData(new[] { "content", "build", "src", "--out", "o", "--sequence", "99999999999999999999" }, "--sequence needs a whole number above 0")]
    [InlineData(new[] { "content", "keygen" }, "kesta content keygen: --out is required")]
    [InlineData(new[] { "serve", "--content", "/nonexistent/kesta-remote" }, "--content: no folder /nonexistent/kesta-remote")]
    [InlineData(new[] { "serve", "--catalog-key", "/nonexistent/kesta.pem" }, "--catalog-key: no file /nonexistent/kesta.pem")]
    [InlineData(new[] { "serve", "--port" }, "--port needs a value")]
    [InlineData(new[] { "serve", "--port", "http" }, "--port needs a port from 0 to 65535, not \"http\"")]
    [InlineData(new[] { "serve", "--port", "70000" }, "--port needs a port from 0 to 65535, not \"70000\"")]
    [InlineData(new[] { "serve", "--port", "-1" }, "--port needs a port from 0 to 65535, not \"-1\"")]
    [InlineData(new[] { "serve", "--data" }, "--data needs a value")]
    // A folder that is not a build's remote folder would be served, and every update would fail far from the cause.
    [InlineData(new[] { "serve", "--content", "/proc/self/fd" }, "--content: /proc/self/fd holds no catalog.json; give a content build's remote folder (OUT/remote)")]
    [InlineData(new[] { "test", "a", "b" }, "kesta test: unexpected argument \"b\"")]
    [InlineData(new[] { "test" }, "kesta test: this runs through the entry script: ./kesta test")]
    public void BadCommandLinesGiveOneClearLineAndExitTwo(string[] args, string expected) => AssertOneUsageLine(Run(args), expected);

    public static TheoryData<string, string[]> AnUnknownFlagOfEachCommand => new()
    {
        { "run", ["run", "--headless", "--bogus"] },
        { "content build", ["content", "build", "src", "--out", "o", "--bogus"] },
        { "content keygen", ["content", "keygen", "--bogus", "--out", "k"] },
        { "serve", ["serve", "--port", "0", "--bogus"] },
        { "lua-defs", ["lua-defs", "--bogus=1"] },
        { "test", ["test", "--bogus"] },
        { "build", ["build", "--bogus"] },
        { "bench", ["bench", "--bogus"] },
    };

    [Theory]
    [MemberData(nameof(AnUnknownFlagOfEachCommand))]
    public void AnUnknownFlagReadsTheSameForEveryCommand(string name, string[] args)
    {
        // Refused before anything runs: no build, no server, no key pair.
        AssertOneUsageLine(Run(args), $"kesta {name}: unknown flag --bogus; see kesta {name} --help");
        Assert.StartsWith("kesta " + name + ":", error.ToString());
    }

    [Theory]
    // Every command and subcommand, the help asked for anywhere among its arguments; required arguments and flags
    // left out do not stand in its way.
    [InlineData(new[] { "run", "--help" }, "usage: kesta run", "--fixed-dt S", "--shell-event TEXT", "--debug [PORT]", "--overlay")]
    [InlineData(new[] { "run", "--headless", "--frames", "3", "-h" }, "usage: kesta run", "--headless", "--frames N")]
    [InlineData(new[] { "content", "--help" }, "kesta content build SRC --out DIR", "kesta content keygen --out DIR")]
    [InlineData(new[] { "content", "build", "--help" }, "usage: kesta content build SRC --out DIR [--sign-key KEY] [--sequence N]")]
    [InlineData(new[] { "content", "build", "src", "--sequence", "nope", "--help" }, "usage: kesta content build", "--sequence N")]
    [InlineData(new[] { "content", "keygen", "-h" }, "usage: kesta content keygen --out DIR [--force]")]
    [InlineData(new[] { "serve", "--help" }, "usage: kesta serve", "--config FILE", "--port N", "--data DIR", "--content DIR", "--env NAME", "--version V", "--catalog-key FILE", "--settings-out FILE")]
    [InlineData(new[] { "lua-defs", "--help" }, "usage: kesta lua-defs --out DIR")]
    [InlineData(new[] { "test", "--help" }, "usage: kesta test [FILTER] [--no-build]")]
    [InlineData(new[] { "build", "--help" }, "usage: kesta build")]
    [InlineData(new[] { "bench", "-h" }, "usage: kesta bench")]
    [InlineData(new[] { "help", "serve" }, "usage: kesta serve", "--settings-out FILE")]
    public void HelpWorksOnEveryCommandAndShowsItsFlags(string[] args, params string[] expected)
    {
        Assert.Equal(0, Run(args));
        foreach (var text in expected)
            Assert.Contains(text, output.ToString());
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void NoCommandPrintsEveryCommandsUsageAsAnError()
    {
        Assert.Equal(2, Run());
        Assert.StartsWith("usage:", error.ToString());
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData(new[] { "--debug" }, 0)]
    [InlineData(new[] { "--debug", "--headless" }, 0)]
    [InlineData(new[] { "--debug", "4711" }, 4711)]
    [InlineData(new[] { "--debug=4712" }, 4712)]
    [InlineData(new[] { "--headless" }, null)]
    public void TheDebuggerPortMayBeLeftOutAndZeroPicksAFreeOne(string[] args, int? port)
    {
        var settings = RunCommand.ParseSettings(args);
        Assert.Equal(port, settings.DebugPort);
    }

    [Fact]
    public void ABrokenProfileFileIsAUsageErrorNamingTheFile()
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, "broken.json");
        File.WriteAllText(path, "{\"width\": 0}");
        Assert.Equal(2, Run("run", "--headless", "--frames", "1", "--device", path));
        Assert.Contains(path + ": width and height must be between 1 and 16384", error.ToString());
    }

    [Fact]
    public void TheUsageTextIsMadeFromTheDeclaredFlagsOfEveryCommand()
    {
        Assert.Equal(0, Run("--help"));
        string usage = output.ToString();
        foreach (var words in new[] { "kesta run", "kesta content build SRC", "kesta content keygen", "kesta serve", "kesta lua-defs", "kesta test", "kesta build", "kesta bench" })
            Assert.Contains(words, usage);
        // The flags that had gone missing from one text or another.
        foreach (var flag in new[] { "[--force]", "[--settings FILE]", "[--env NAME]", "[--version V]", "[--shell-event TEXT]..." })
            Assert.Contains(flag, usage);
        Assert.Equal(0, Run("run", "--help"));
        Assert.Contains("--fixed-dt S", output.ToString());
    }

    [Fact]
    public void CommandsAreAddedWithOneLine()
    {
        // Add returns the table, so calls chain. The three commands cover a plain result, a file
        // error and a programming error.
        var table = new CommandTable().Add("hello", "hello", _ => 7)
            .Add("broken", "broken", _ => throw new AggregateException(new IOException("disk\ngone")))
            .Add("buggy", "buggy", _ => throw new InvalidOperationException("a bug"));
        // The command's return value becomes the exit code unchanged.
        Assert.Equal(7, table.Run(["hello"], output, error));
        // A file that cannot be used: one line, no trace.
        Assert.Equal(1, table.Run(["broken"], output, error));
        // The AggregateException is unwrapped to the IOException inside, and the newline in its
        // message is written as a backslash and an n, which keeps the report on one line. Full
        // equality works because the first command wrote no error.
        Assert.Equal("kesta broken: failed: disk\\ngone" + Environment.NewLine, error.ToString());
        // A fault of ours: the whole text, for the report.
        Assert.Equal(1, table.Run(["buggy"], output, error));
        // Contains is used because the error writer still holds the line from the broken command.
        Assert.Contains("kesta buggy: failed: System.InvalidOperationException: a bug", error.ToString());
        Assert.Contains("   at ", error.ToString());
        // A second command under a taken name is refused and does not replace the first.
        Assert.Throws<ArgumentException>(() => table.Add("hello", "hello", _ => 0));
        // Help lists the commands added to this table, so a new command needs no separate usage
        // text.
        Assert.Equal(0, table.Run(["--help"], output, error));
        Assert.Contains("kesta hello", output.ToString());
    }
}
