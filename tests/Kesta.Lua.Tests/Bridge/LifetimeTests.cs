/*
 * Checks when host objects held by Lua, and Lua functions held by the host, are let go. Either way
 * it takes two steps: a collector finds the holder unreachable, then env.Tick drops the reference
 * on the other side. The tests therefore run FullGc, CollectDotNet and Tick in a set order and
 * check the state between them.
 */
using System.Runtime.CompilerServices;
using Kesta.Lua.Tests.Binding;
using Kesta.Lua.Tests.Binding.Fixtures;
using Xunit;

namespace Kesta.Lua.Tests.Bridge;

public sealed class LifetimeTests : IDisposable
{
    private readonly LuaEnvironment env = new(TestBindings.Create());

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Without inlining, the local item stays out of the caller's frame, where it could keep the
    /// object alive and spoil the weak reference check.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference HandToLua(string global)
    {
        var item = new Item("held");
        env.SetGlobal(global, item);
        return new WeakReference(item);
    }

    private static void CollectDotNet()
    {
        // An object with a finalizer is freed only by a collection after the finalizer has run, so
        // one pass is not enough.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void A_host_object_lives_while_lua_holds_it_and_is_released_after_collection_and_one_tick()
    {
        WeakReference weak = HandToLua("held");
        env.FullGc();
        env.Tick();
        CollectDotNet();
        Assert.True(weak.IsAlive);

        env.DoString("held = nil");
        env.FullGc();
        CollectDotNet();
        Assert.True(weak.IsAlive); // finalized by Lua, but released only by the maintenance step
        Assert.Equal(1, env.LiveObjectCount);

        env.Tick();
        CollectDotNet();
        Assert.False(weak.IsAlive);
        Assert.Equal(0, env.LiveObjectCount);
    }

    [Fact]
    public void An_object_pushed_again_between_finalizer_and_tick_stays_alive()
    {
        var item = new Item("again");
        env.SetGlobal("x", item);
        env.DoString("x = nil");
        env.FullGc();
        env.SetGlobal("y", item); // a new userdata: the old one is finalized but not yet released
        // The tick must release only what the old userdata held; the count stays at 1 for the new
        // one.
        env.Tick();
        Assert.Equal("again", env.DoString("return y.Name")[0]);
        Assert.Equal(1, env.LiveObjectCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<LuaFunction> TakeCallback()
    {
        // The probe table has weak values, so it shows whether the function still exists without
        // keeping it alive. Once Keep is cleared, only the host handle holds it.
        env.DoString("local t = setmetatable({}, { __mode = 'v' }); probe = t; t.fn = function() end; Keep = t.fn");
        var fn = env.GetGlobal<LuaFunction>("Keep")!;
        env.DoString("Keep = nil");
        return new WeakReference<LuaFunction>(fn);
    }

    [Fact]
    public void A_dropped_host_callback_releases_its_lua_function()
    {
        WeakReference<LuaFunction> weak = TakeCallback();
        // The host handle pins the function.
        env.FullGc();
        Assert.Equal(true, env.DoString("return probe.fn ~= nil")[0]);

        CollectDotNet();
        Assert.False(weak.TryGetTarget(out _));
        env.FullGc();
        Assert.Equal(true, env.DoString("return probe.fn ~= nil")[0]); // not yet: the reference goes at the next tick
        env.Tick();
        env.FullGc();
        Assert.Equal(false, env.DoString("return probe.fn ~= nil")[0]);
    }

    [Fact]
    public void Tick_is_not_a_collection()
    {
        env.DoString("junk = {} for i = 1, 1000 do junk[i] = {} end junk = nil");
        // The thousand tables are already garbage here, so an unchanged figure means Tick did not
        // collect them.
        double before = env.MemoryKb;
        env.Tick();
        Assert.Equal(before, env.MemoryKb);
    }
}
