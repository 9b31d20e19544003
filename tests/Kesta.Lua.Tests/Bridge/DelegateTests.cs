/*
 * Checks Lua functions turned into host delegates: fetched by type from the environment, passed as
 * arguments to host calls, or stored in a host object's field. Calls cross the border both ways,
 * also inside coroutines and with errors passing through. Most tests leave their evidence in a Lua
 * global and read it back from the host. Each test has an environment of its own, so these globals
 * do not leak between tests.
 */
using System.Numerics;
using Kesta.Lua.Tests.Binding;
using Kesta.Lua.Tests.Binding.Fixtures;
using Xunit;

namespace Kesta.Lua.Tests.Bridge;

public sealed class DelegateTests : IDisposable
{
    private readonly LuaEnvironment env = new(TestBindings.Create());

    /// <summary>
    /// table.pack also stores the argument count as n, so a call without arguments can be told from
    /// one that never happened.
    /// </summary>
    public DelegateTests() => env.DoString("function Record(...) got = table.pack(...) end");

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Goes by n and not by the table's length, so nil arguments would keep their place. With n at
    /// 0 the result is empty.
    /// </summary>
    private object?[] Got()
    {
        var t = env.GetGlobal<LuaTable>("got")!;
        return Enumerable.Range(1, (int)t.Get<long>("n")).Select(i => t.Get<object>(i)).ToArray();
    }

    /// <summary>
    /// Each row holds a function that makes the delegate, because the environment only exists once
    /// the test instance does. Lua has a single float type, so the float 0.5f is expected back as
    /// the double 0.5.
    /// </summary>
    public static TheoryData<Func<LuaEnvironment, Delegate>, Action<Delegate>, object?[]> Adapters() => new()
    {
        { e => e.GetFunction<Action>("Record")!, d => ((Action)d)(), [] },
        { e => e.GetFunction<Action<bool>>("Record")!, d => ((Action<bool>)d)(false), [false] },
        { e => e.GetFunction<Action<float>>("Record")!, d => ((Action<float>)d)(0.5f), [0.5] },
        { e => e.GetFunction<Action<double>>("Record")!, d => ((Action<double>)d)(0.25), [0.25] },
        { e => e.GetFunction<Action<string>>("Record")!, d => ((Action<string>)d)("t"), ["t"] },
    };

    [Theory]
    [MemberData(nameof(Adapters))]
    public void Direct_adapters_pass_their_arguments(Func<LuaEnvironment, Delegate> make, Action<Delegate> call, object?[] expected)
    {
        call(make(env));
        Assert.Equal(expected, Got());
    }

    [Fact]
    public void Two_doubles_to_a_double()
    {
        env.DoString("function Mul(a, b) return a * b end");
        Assert.Equal(7.5, env.GetFunction<Func<double, double, double>>("Mul")!(2.5, 3));
    }

    [Fact]
    public void Delegates_whose_parameters_are_host_objects_are_adapted_generically()
    {
        var a = new Item("a");
        env.SetGlobal("a", a);
        // The callback's parameter is a host object, and the script must receive the very same
        // instance, not a copy.
        env.DoString("CS.Calc.Each(function(item) seen = item end, a)");
        Assert.Same(a, env.GetGlobal<Item>("seen"));
        // Returning the second of two arguments checks their order and the way back to the host in
        // one go.
        Item? mapped = (Item?)env.DoString("return CS.Calc.Map(function(x, y) return y end, a, CS.Game.Item('b'))")[0];
        Assert.Equal("b", mapped!.Name);
    }

    [Fact]
    public void A_callback_type_with_a_value_parameter_is_refused_naming_the_parameter()
    {
        // The refusal comes when the function is converted, so the callback is never run; the
        // message has to name both the argument and the parameter at fault.
        var e = Assert.Throws<LuaException>(() => env.DoString("CS.Calc.Count(function() end)"));
        Assert.EndsWith("cannot make a CountCallback from a Lua function for parameter 'cb': its parameter 'count' is a Int32", e.LuaMessage);
    }

    [Fact]
    public void Host_calls_and_callbacks_work_inside_coroutines()
    {
        var item = new Item("co");
        env.SetGlobal("item", item);
        env.DoString("""
            co = coroutine.wrap(function()
              item.OnClick = function() clicked = coroutine.isyieldable() end
              item:Click()
              coroutine.yield(item.Name)
              CS.Calc.Each(function(i) seen = i.Name end, item)
              return 'done'
            end)
            """);
        // The first call clicks the item and stops at the yield with its name. The second resumes
        // there, runs Each and returns done, so host calls are made on both sides of a yield.
        Assert.Equal("co", env.DoString("return co()")[0]);
        Assert.Equal("done", env.DoString("return co()")[0]);
        Assert.Equal("co", env.GetGlobal<string>("seen"));
        // A callback runs as a host call of its own: it cannot yield the coroutine that called the host.
        env.DoString("co2 = coroutine.wrap(function() item.OnClick = function() coroutine.yield() end item:Click() end)");
        var e = Assert.Throws<LuaException>(() => env.DoString("co2()"));
        Assert.Contains("yield", e.LuaMessage);
    }

    [Fact]
    public void Callbacks_stored_in_host_fields_call_back_later()
    {
        var item = new Item("btn");
        env.SetGlobal("btn", item);
        // The delegate is called after the chunk that made it has ended, so the stored field must
        // keep the Lua function usable.
        env.DoString("clicks = 0; btn.OnClick = function() clicks = clicks + 1 end");
        item.Click();
        item.Click();
        Assert.Equal(2L, env.GetGlobal<long>("clicks"));
    }

    [Fact]
    public void A_lua_error_inside_a_host_to_lua_call_inside_a_lua_to_host_call_unwinds_cleanly()
    {
        var item = new Item("btn");
        env.SetGlobal("btn", item);
        env.DoString("btn.OnClick = function() error('inner') end");
        // Lua -> host (Click) -> Lua (error) -> host exception -> script error with our prefix.
        var e = Assert.Throws<LuaException>(() => env.DoString("btn:Click()", "outer"));
        Assert.Contains("host exception: ", e.LuaMessage);
        Assert.Contains("inner", e.LuaMessage);
        // Shows that the environment can still run a chunk after the error has crossed both
        // borders.
        Assert.Equal(1L, env.DoString("return 1")[0]);
    }
}
