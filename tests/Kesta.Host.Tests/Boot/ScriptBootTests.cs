/*
 * Boots script content headless through ExampleBoot.BootScripts or GameBoot.Run, then judges the
 * run by its exit code and by what it wrote to the console. The constructor points Console.Out at
 * a StringWriter, and Lines() turns the captured text into lines for the assertions. Builds,
 * broken scripts and run data go under one temporary folder, which Dispose deletes after putting
 * the console and log sink back. RepositoryPath also serves other test classes that need folders
 * from the source tree.
 */
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Host.Boot;
using Kesta.Host.Net;
using Xunit;

namespace Kesta.Host.Tests.Boot;

public sealed class ScriptBootTests : IDisposable
{
    /// <summary>
    /// A fresh Guid gives each test instance its own folder, so a run cannot pick up files left by
    /// another test.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-devboot-tests", Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    /// <summary>
    /// Read before the constructor body swaps the writer, because field initializers run first;
    /// Dispose needs the real one.
    /// </summary>
    private readonly TextWriter originalOut = Console.Out;

    public ScriptBootTests() => Console.SetOut(output);

    public void Dispose()
    {
        Console.SetOut(originalOut);
        Log.SetSinks(ConsoleLogSink.Instance);
        try
        {
            // A test that never created the folder ends here too: DirectoryNotFoundException is an
            // IOException, so the catch below covers it.
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Climbs from the test binaries' folder towards the drive root and returns the first match, so
    /// the nearest ancestor wins. With binaries in /r/tests/bin, "content" is tried as
    /// /r/tests/bin/content, /r/tests/content, then /r/content.
    /// </summary>
    internal static string RepositoryPath(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            // Tests for a directory, so a path that names a file is never found and ends in the
            // exception.
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException(relative);
    }

    private string[] Lines() => output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    [Fact]
    public void The_example_boots_headless_logs_its_lines_in_order_and_exits_0()
    {
        // The real clock paces 60 frames a second, which gives the table loads on the thread pool time to finish.
        int code = ExampleBoot.BootScripts(RepositoryPath("examples/hello"), dataDir, frames: 90, fixedDeltaTime: null);

        var lines = Lines();
        Assert.True(code == 0, string.Join('\n', lines));
        var hello = lines.Where(l => l.StartsWith("hello: ")).ToArray();
        // The order is pinned for the first two lines and the last one; the lines in between need
        // only be present, since table loads finish in their own time.
        Assert.Equal(["hello: Main called in KESTA", "hello: created 3 boxes"], hello[..2]);
        Assert.True(hello.Contains("hello: config loaded from content") && hello.Contains("hello: every task has ended"), string.Join('\n', lines));
        Assert.StartsWith("hello: bye after ", hello[^1]);
        Assert.Contains(lines, l => l == "zmk LoadAllLuaFiles ta: Main");
        Assert.Single(lines, l => l.StartsWith("zmk ConfigData: "));
    }

    [Theory]
    [InlineData("")]
    [InlineData("packaged")]
    public void A_content_build_is_taken_as_it_is_whether_given_its_output_or_its_packaged_folder(string sub)
    {
        var built = Path.Combine(dataDir, "built");
        // The build's own output is discarded, so the captured console holds just the boot's
        // lines.
        Assert.Equal(0, Kesta.Content.Build.ContentBuildCommand.Run(new(RepositoryPath("examples/hello"), built), TextWriter.Null, TextWriter.Null));

        // An empty sub leaves the path at the build's output folder; "packaged" points one level
        // deeper.
        int code = ExampleBoot.BootScripts(Path.Combine(built, sub), dataDir, frames: 2, fixedDeltaTime: 0.02);

        Assert.Equal(0, code);
        Assert.Contains("hello: Main called in KESTA", Lines());
        // This folder would show that the boot had built the content again instead of taking it as
        // given.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "dev-content", "content-build")));
    }

    /// <summary>
    /// One script fails while running and the other while being parsed; both must end in the same
    /// kind of report.
    /// </summary>
    [Theory]
    [InlineData("function Main() error('broken on purpose') end", "broken on purpose")]
    [InlineData("function Main( print('x') end", "')' expected near '('")]
    public void Scripts_that_do_not_start_are_said_plainly_and_a_headless_run_exits_1(string main, string expected)
    {
        var src = Path.Combine(dataDir, "broken");
        Directory.CreateDirectory(Path.Combine(src, "Assets/Lua"));
        // The smallest manifest the boot needs here: one packaged group whose entry labels the
        // script folder "Lua".
        File.WriteAllText(Path.Combine(src, "manifest.json"), """{ "groups": [ { "name": "lua", "packaged": true, "entries": [ { "path": "Assets/Lua/", "labels": [ "Lua" ] } ] } ] }""");
        File.WriteAllText(Path.Combine(src, "Assets/Lua/Main.lua"), main);

        Assert.Equal(1, ExampleBoot.BootScripts(src, dataDir, frames: 3, fixedDeltaTime: 0.02));
        Assert.Single(Lines(), l => l.StartsWith("kesta: the scripts did not start: "));
        Assert.Contains(expected, output.ToString());
        // Lines starting with "at " are how .NET prints stack frames, so the report must carry the
        // message without a trace.
        Assert.DoesNotContain(Lines(), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_content_is_a_host_failure_naming_the_folder()
    {
        Assert.Equal(1, ExampleBoot.BootScripts(Path.Combine(dataDir, "nothing-here"), dataDir, frames: 1, fixedDeltaTime: null));
        Assert.Contains(Lines(), l => l.StartsWith("kesta: ") && l.Contains("nothing-here"));
    }

    [Fact]
    public void A_run_owns_its_state_from_begin_to_end_and_the_same_boot_runs_again_afresh()
    {
        var boot = new GameBoot();
        var during = new List<(bool SameRuntime, string Address, bool HasLua)>();
        // Records the state while the run is live, as all of it is gone once Run returns. The
        // handler is attached once and fires in both runs, which gives the two entries compared at
        // the end.
        boot.ScriptsStarted += r => during.Add((ReferenceEquals(r, boot.Runtime), BackendSettings.Current.ContentBaseAddress, LuaLooper.ScriptMemoryKb is not null));
        var options = new GameBootOptions { ScriptContent = RepositoryPath("examples/hello"), Frames = 2, FixedDeltaTime = 0.02, DataFolder = dataDir };
        for (int run = 1; run <= 2; run++)
        {
            // A different address per run shows that the second run uses its own settings and not
            // those of the first.
            var settings = new BackendSettings { ContentBaseAddress = "https://run" + run + ".invalid" };
            Assert.Equal(0, boot.Run(options, new GameServices { Backend = HeadlessBackend.WithFixedStep(0.02), Settings = Task.FromResult(settings) }));
            // Over: no engine, no Lua state, no settings in force that a later run could inherit.
            Assert.Null(boot.Runtime);
            Assert.Null(LuaLooper.ScriptMemoryKb);
            Assert.Equal("", BackendSettings.Current.ContentBaseAddress);
        }
        Assert.Equal([(true, "https://run1.invalid", true), (true, "https://run2.invalid", true)], during);
    }

    [Fact]
    public void Options_that_name_both_kinds_of_content_or_neither_are_refused_before_anything_starts()
    {
        // The three calls cover no content at all, both kinds together, and packaged content
        // without a scene folder.
        var services = new GameServices { Backend = new HeadlessBackend() };
        Assert.Throws<ArgumentException>(() => new GameBoot().Run(new GameBootOptions(), services));
        Assert.Throws<ArgumentException>(() => new GameBoot().Run(new GameBootOptions { ScriptContent = dataDir, PackagedContent = dataDir, SceneFolder = dataDir }, services));
        Assert.Throws<ArgumentException>(() => new GameBoot().Run(new GameBootOptions { PackagedContent = dataDir }, services));
    }
}
