/*
 * Exercises LuaTableWriter against a real Lua environment. A test opens a writer, addresses tables
 * by the stack indices it returns, and disposes it in a finally block before checking results. The
 * first test then reads the tables back through a Lua script; the second only needs the refusal.
 */
using Kesta.Lua.Native;
using Xunit;

namespace Kesta.Lua.Tests.Bridge;

/// <summary>Tables written on the stack: what lands where, interned keys, and the stack left as it was.</summary>
public sealed class LuaTableWriterTests : IDisposable
{
    private readonly LuaEnvironment env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void Nested_tables_land_under_their_keys_and_the_stack_is_left_as_it_was()
    {
        var target = env.NewTable();
        target.Set("keep", 1L);
        int top = LuaNative.lua_gettop(env.State);
        var w = new LuaTableWriter(env);
        try
        {
            int t = w.Push(target);
            int outer = w.NewTable(2);
            string shared = "value";
            // The same text is interned again for the inner table, so one key has to work under
            // both tables.
            w.Set(outer, w.Intern(shared), 1.5);
            int inner = w.NewTable();
            w.Set(inner, w.Intern(shared), "deep");
            w.Set(inner, "flag", true);
            // Attaches the table on top of the stack, so inner must go into outer before outer
            // goes into t.
            w.SetTop(outer, "inner");
            w.SetTop(t, "outer");
            bool refused = false;
            try
            {
                w.Set(t, 99, 1);
            }
            catch (ArgumentOutOfRangeException)
            {
                refused = true;
            }
            Assert.True(refused, "a key number the writer never handed out");
        }
        finally
        {
            w.Dispose();
        }
        // Checked after Dispose, which has to take away whatever the writer pushed.
        Assert.Equal(top, LuaNative.lua_gettop(env.State));
        env.SetGlobal("t", target);
        // The leading 1 is the entry set before the writer opened, so existing entries must
        // survive.
        Assert.Equal("1 1.5 deep true", env.DoString("return t.keep .. ' ' .. t.outer.value .. ' ' .. t.outer.inner.value .. ' ' .. tostring(t.outer.inner.flag)")[0]);
    }

    [Fact]
    public void A_table_of_another_environment_is_refused()
    {
        using var other = new LuaEnvironment();
        var foreign = other.NewTable();
        var w = new LuaTableWriter(env);
        string message = "";
        try
        {
            w.Push(foreign);
        }
        catch (ArgumentException e)
        {
            message = e.Message;
        }
        finally
        {
            w.Dispose();
        }
        Assert.Contains("another Lua environment", message);
    }
}
