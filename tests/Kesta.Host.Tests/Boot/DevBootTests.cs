/*
 * Runs DevBoot.Run headless on the example, on a finished content build, and on broken or missing
 * content, then judges it by exit code and printed lines. The constructor resets the host's static
 * state and redirects the console into a writer that Lines splits up. Dispose restores the
 * console, the log sinks and the statics, and then deletes the data. Each test runs in its own
 * instance, so the randomly named data folder is not shared.
 */
using Kesta.Host.Boot;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Host.Tests.Boot;

public sealed class DevBootTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-devboot-tests", Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real console writer
    /// and not the capture.
    /// </summary>
    private readonly TextWriter originalOut = Console.Out;

    public DevBootTests()
    {
        HostStatics.Reset();
        Console.SetOut(output);
    }

    public void Dispose()
    {
        Console.SetOut(originalOut);
        Log.SetSinks(ConsoleLogSink.Instance);
        HostStatics.Reset();
        // A run may end without having created the folder. DirectoryNotFoundException is an
        // IOException, so that case is ignored as well.
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Climbs from the test output folder and returns the first match in an ancestor. Only
    /// directories count, so a path to a file ends in the exception.
    /// </summary>
    internal static string RepositoryPath(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException(relative);
    }

    private string[] Lines() => output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    [Fact]
    public void The_example_boots_headless_logs_its_lines_in_order_and_exits_0()
    {
        int code = DevBoot.Run(new DevBootOptions
        {
            ContentFolder = RepositoryPath("examples/hello"),
            Headless = true,
            // The real clock paces 60 frames a second, which gives the table loads on the thread pool time to finish.
            Frames = 90,
            DataFolder = dataDir,
        });

        var lines = Lines();
        Assert.True(code == 0, string.Join('\n', lines));
        // The first two lines and the last have fixed places. The config and task lines only have
        // to appear, as their moment depends on background loading.
        var hello = lines.Where(l => l.StartsWith("hello: ")).ToArray();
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
        // The example is built first, so the boot receives finished output. An empty sub leaves
        // the path at the build's own root.
        var built = Path.Combine(dataDir, "built");
        Assert.Equal(0, Kesta.Content.Build.ContentBuildCommand.Run(new(RepositoryPath("examples/hello"), built), TextWriter.Null, TextWriter.Null));

        int code = DevBoot.Run(new DevBootOptions { ContentFolder = Path.Combine(built, sub), Headless = true, Frames = 2, FixedDeltaTime = 0.02, DataFolder = dataDir });

        Assert.Equal(0, code);
        Assert.Contains("hello: Main called in KESTA", Lines());
        // A folder here would mean that the boot had built the content a second time.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "dev-content", "content-build")));
    }

    /// <summary>
    /// The first script compiles and fails when Main is called; the second does not compile at all.
    /// Both must end in the same report.
    /// </summary>
    [Theory]
    [InlineData("function Main() error('broken on purpose') end", "broken on purpose")]
    [InlineData("function Main( print('x') end", "')' expected near '('")]
    public void Scripts_that_do_not_start_are_said_plainly_and_a_headless_run_exits_1(string main, string expected)
    {
        var src = Path.Combine(dataDir, "broken");
        Directory.CreateDirectory(Path.Combine(src, "Assets/Lua"));
        File.WriteAllText(Path.Combine(src, "manifest.json"), """{ "groups": [ { "name": "lua", "packaged": true, "entries": [ { "path": "Assets/Lua/", "labels": [ "Lua" ] } ] } ] }""");
        File.WriteAllText(Path.Combine(src, "Assets/Lua/Main.lua"), main);

        Assert.Equal(1, DevBoot.Run(new DevBootOptions { ContentFolder = src, Headless = true, Frames = 3, FixedDeltaTime = 0.02, DataFolder = dataDir }));
        Assert.Single(Lines(), l => l.StartsWith("kesta: the scripts did not start: "));
        Assert.Contains(expected, output.ToString());
        // Lines starting with "at " would be a .NET stack trace, which the plain message must not
        // bring along.
        Assert.DoesNotContain(Lines(), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_content_is_a_host_failure_naming_the_folder()
    {
        Assert.Equal(1, DevBoot.Run(new DevBootOptions { ContentFolder = Path.Combine(dataDir, "nothing-here"), Headless = true, Frames = 1, DataFolder = dataDir }));
        Assert.Contains(Lines(), l => l.StartsWith("kesta: ") && l.Contains("nothing-here"));
    }
}
