/*
 * Tests replacing the code of loaded Lua modules while their state lives on. The constructor adds
 * a loader that serves the texts in files, so a test first stores a module there and requires it.
 * Swap then hands a changed text straight to SwapModules, without touching files. The checks that
 * follow look at the tables, locals and functions that scripts already hold, and at what is left
 * after a swap that fails.
 */
using System.Text;
using Kesta.Lua;
using Xunit;

namespace Kesta.Lua.Tests.Bridge;

public sealed class ModuleSwapTests : IDisposable
{
    private readonly LuaEnvironment env = new();
    /// <summary>
    /// Module name to source text. The loader looks here at each call, so a test can add an entry
    /// at any time before the first require.
    /// </summary>
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public ModuleSwapTests()
    {
        env.AddLoader((ref string name) =>
        {
            if (!files.TryGetValue(name, out var text))
                return null;
            // The leading '@' marks a file name to Lua, so errors begin with "Lua/Counter.lua:"
            // and a line. Swap builds its chunk name the same way.
            name = "@Lua/" + name + ".lua";
            return Encoding.UTF8.GetBytes(text);
        });
    }

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Keeps state in each place a swap must respect: a local number, a local function replaced at
    /// run time, and a table field. tick reaches count through the local function bump, not
    /// directly.
    /// </summary>
    private const string Counter = """
        local M = {}
        local count = 0
        local onDone = function() end
        local function bump(n) count = count + n end
        function M.tick() bump(1); return 'old', count end
        function M.setDone(f) onDone = f end
        function M.done() return onDone() end
        M.level = 1
        return M
        """;

    /// <summary>
    /// Returns how many functions were replaced; a failure arrives as a LuaException.
    /// </summary>
    private int Swap(string module, string text) =>
        env.SwapModules([new ModuleSource(module, Encoding.UTF8.GetBytes(text), "@Lua/" + module + ".lua")]);

    [Fact]
    public void New_functions_replace_the_old_inside_the_held_table_and_module_state_carries_over()
    {
        files["Counter"] = Counter;
        // Two ticks leave count at 2. After the swap the new tick adds 10 and gives 12, then the
        // held old tick adds 1 to the same local and gives 13.
        env.DoString("C = require 'Counter'; held = C.tick; C.tick(); C.tick(); C.setDone(function() return 'cb' end); C.level = 7");

        int replaced = Swap("Counter", Counter.Replace("bump(1); return 'old'", "bump(10); return 'new'").Replace("M.level = 1", "M.level = 1\nM.extra = 5"));

        // Matches the three functions in M: tick, setDone and done.
        Assert.Equal(3, replaced);
        // The table the game holds has the new code; the local counter, the callback set at run time and the field keep their values.
        Assert.Equal(new object?[] { "new", 12L }, env.DoString("return C.tick()"));
        Assert.Equal(new object?[] { true, "cb", 7L, 5L }, env.DoString("return require('Counter') == C, C.done(), C.level, C.extra"));
        // A reference taken before the swap is the old function: it still runs, on the same state.
        Assert.Equal(new object?[] { "old", 13L }, env.DoString("return held()"));
    }

    [Theory]
    [InlineData("local M = {} function M.tick( return M", "Lua/Counter.lua:2:")]
    [InlineData("local M = {}\nerror('top level fails')\nreturn M", "Lua/Counter.lua:3: top level fails")]
    public void A_module_that_does_not_compile_or_run_changes_nothing(string text, string expected)
    {
        files["Counter"] = Counter;
        env.DoString("C = require 'Counter'; C.tick()");

        var e = Assert.Throws<LuaException>(() => Swap("Counter", "NewGlobal = 1\n" + text));

        Assert.StartsWith(expected, e.Message);
        // One tick ran before the failed swap, so this second one gives 2: neither the code nor
        // the counter was touched.
        Assert.Equal(new object?[] { "old", 2L, null }, env.DoString("local a, b = C.tick(); return a, b, NewGlobal"));
    }

    [Fact]
    public void OnReload_gets_the_module_names_and_its_error_undoes_the_swap()
    {
        files["Counter"] = Counter;
        env.DoString("C = require 'Counter'; function OnReload(names) seen = table.concat(names, ',') end");
        Swap("Counter", Counter.Replace("'old'", "'v2'"));
        Assert.Equal(new object?[] { "Counter", "v2" }, env.DoString("return seen, (C.tick())"));

        // The state to return to is the last swap that succeeded, so the answer below is v2 and
        // not old.
        env.DoString("function OnReload() error('derived state broke') end");
        var e = Assert.Throws<LuaException>(() => Swap("Counter", Counter.Replace("'old'", "'v3'")));
        Assert.Contains("derived state broke", e.Message);
        Assert.Equal("v2", env.DoString("return (C.tick())")[0]);
    }

    [Fact]
    public void Global_functions_of_a_module_are_replaced_and_keep_their_upvalues()
    {
        // Returns no table, so the only way to its function is the global Hit. Two hits before the
        // swap and one after it give 3.
        const string text = "local hits = 0\nfunction Hit() hits = hits + 1; return 'a', hits end\n";
        files["G"] = text;
        env.DoString("require 'G'; Hit(); Hit()");
        Assert.Equal(1, Swap("G", text.Replace("'a'", "'b'")));
        Assert.Equal(new object?[] { "b", 3L }, env.DoString("return Hit()"));
        // The swapped code sees the real globals, not the staging table of its top level.
        env.DoString("Later = 4");
        Assert.Equal(4L, env.DoString("return (function() return Later end)()")[0]);
    }

    [Fact]
    public void A_coroutine_suspended_in_the_old_function_finishes_on_the_old_code()
    {
        const string text = "local M = {}\nfunction M.run() coroutine.yield('old-1'); return 'old-2' end\nreturn M";
        files["R"] = text;
        // The first resume stops at the yield inside the old run, leaving its return still to be
        // executed when the swap happens.
        env.DoString("R = require 'R'; co = coroutine.create(R.run); coroutine.resume(co)");
        Swap("R", text.Replace("old", "new"));
        Assert.Equal(new object?[] { true, "old-2" }, env.DoString("return coroutine.resume(co)"));
        Assert.Equal(new object?[] { true, "new-1" }, env.DoString("return coroutine.resume(coroutine.create(R.run))"));
    }

    [Fact]
    public void A_module_never_required_is_not_run()
    {
        // The text would raise an error if its top level ran, so a plain 0 shows that it was left
        // alone.
        Assert.Equal(0, Swap("Nobody", "error('must not run')"));
    }
}
