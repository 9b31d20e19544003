/*
 * Checks the Lua locator, which reads every script of the content into a cache and then serves it
 * by name. Tests write source files with `File`, call `Open`, start `LoadAllLuaFiles`, and step
 * the engine until its callback has run. `LoadFileContent` answers from the cache, so that order
 * matters. It takes the name by reference, because for a script it finds it replaces the name with
 * the script's path.
 */
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Host.Tests.Scripting;

public sealed class LuaLocatorTests : HostContentRuntime
{
    private static string Text(byte[]? bytes) => bytes is null ? "(none)" : System.Text.Encoding.UTF8.GetString(bytes);

    [Fact]
    public void Every_script_is_cached_by_its_exact_name_with_one_log_line_each()
    {
        File("Assets/Lua/Main.lua", "return 'main'");
        File("Assets/Lua/game/Board.lua", "return 'board'");
        Open();
        var locator = LocatorContainer.Instance.LuaLoader;
        int calls = 0;

        string before = "Main";
        // The file is in the content already, but nothing has been loaded yet, so the answer is
        // null.
        Assert.Null(locator.LoadFileContent(ref before));
        locator.LoadAllLuaFiles(() => calls++);
        StepUntil(() => calls > 0);
        // Extra steps after the callback give a wrong second call the chance to show.
        Step(2);

        Assert.Equal(1, calls);
        // A script found is named by its file in the content source, so that errors and tracebacks point there.
        foreach (var (name, expected, chunk) in new[]
        {
            ("Main", "return 'main'", "@Assets/Lua/Main.lua"), ("Board", "return 'board'", "@Assets/Lua/game/Board.lua"),
            ("main", "(none)", "main"), ("game.Board", "(none)", "game.Board"), ("Main.lua", "(none)", "Main.lua"),
        })
        {
            // A loop variable cannot be passed by reference, so each name is copied first. The key
            // is the file name without folder or extension, in exact case: "game.Board" and "main"
            // are not found, and the name then stays as it was asked.
            string asked = name;
            Assert.Equal(expected, Text(locator.LoadFileContent(ref asked)));
            Assert.Equal(chunk, asked);
        }
        // The messages are sorted, so the test does not depend on the order in which scripts load.
        Assert.Equal(
            ["zmk LoadAllLuaFiles ta: Board", "zmk LoadAllLuaFiles ta: Main"],
            LogSink.Messages(LogLevel.Information).Where(m => m.StartsWith("zmk ")).Order());
    }

    [Fact]
    public void Without_any_script_the_callback_still_runs_once()
    {
        // The content holds a file but no script, so there is no load whose end could trigger the
        // callback.
        File("Assets/Config/GameConfig.json", "{}");
        Open();
        int calls = 0;
        LocatorContainer.Instance.LuaLoader.LoadAllLuaFiles(() => calls++);
        StepUntil(() => calls > 0);
        Step(3);
        Assert.Equal(1, calls);
        string name = "Main";
        Assert.Null(LocatorContainer.Instance.LuaLoader.LoadFileContent(ref name));
    }

    [Fact]
    public void Two_scripts_of_one_name_keep_the_first()
    {
        File("Assets/Lua/a/Util.lua", "return 'a'");
        File("Assets/Lua/b/Util.lua", "return 'b'");
        Open();
        bool done = false;
        LocatorContainer.Instance.LuaLoader.LoadAllLuaFiles(() => done = true);
        StepUntil(() => done);

        string name = "Util";
        Assert.Equal("return 'a'", Text(LocatorContainer.Instance.LuaLoader.LoadFileContent(ref name)));
        // Both files get their log line, and the second also gives the single error, while the
        // cache keeps the text from folder "a".
        Assert.Equal(2, LogSink.Messages(LogLevel.Information).Count(m => m == "zmk LoadAllLuaFiles ta: Util"));
        Assert.Single(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_base_locator_calls_back_at_once_and_the_container_is_one_object()
    {
        int calls = 0;
        // `BareLocator` inherits `LoadAllLuaFiles`, which calls back before it returns, without an
        // engine step, and accepts a null callback.
        new BareLocator().LoadAllLuaFiles(() => calls++);
        new BareLocator().LoadAllLuaFiles(null);
        Assert.Equal(1, calls);

        var containers = new LocatorContainer[8];
        // Threads reading `Instance` at the same time must all get one object, although the public
        // constructor can still make separate ones.
        Parallel.For(0, containers.Length, i => containers[i] = LocatorContainer.Instance);
        Assert.All(containers, c => Assert.Same(containers[0], c));
        Assert.NotSame(containers[0], new LocatorContainer());
    }

    private sealed class BareLocator : AbstractLuaLocator
    {
        public override byte[]? LoadFileContent(ref string name) => null;
    }
}
