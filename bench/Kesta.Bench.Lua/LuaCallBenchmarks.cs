using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kesta.Lua;
using Kesta.Lua.Binding;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Bench.Lua;

public static class BenchMath
{
    public static double Add(double a, double b) => a + b;
}

/// <summary>
/// A static host method of two numbers with a number result, called 1000 times from a Lua loop: our binding,
/// the bare floor (an [UnmanagedCallersOnly] function with raw Lua API calls) and NLua, side by side.
/// </summary>
[InProcess]
[MemoryDiagnoser]
public unsafe class LuaStaticCallBenchmarks
{
    private const int Calls = 1000;
    private const string Loop = "local f = ... return function() local s = 0 for i = 1, 1000 do s = f(s, 1) end return s end";

    private LuaEnvironment env = null!;
    private LuaFunction ours = null!;
    private LuaFunction floor = null!;
    private NLua.Lua nlua = null!;
    private NLua.LuaFunction nluaLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bindings = new LuaBindings();
        bindings.StaticClass(typeof(BenchMath), "BenchMath", c => c.Static("Add", (double a, double b) => BenchMath.Add(a, b)));
        env = new LuaEnvironment(bindings);
        ours = MakeLoop(env, "CS.BenchMath.Add");
        nint L = env.State;
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&FloorAdd, 0);
        PushString(L, "FloorAdd");
        lua_insert(L, -2);
        lua_pushglobaltable(L);
        lua_insert(L, -3);
        lua_rawset(L, -3);
        lua_pop(L, 1);
        floor = MakeLoop(env, "FloorAdd");

        nlua = new NLua.Lua();
        nlua.RegisterFunction("NLuaAdd", typeof(BenchMath).GetMethod(nameof(BenchMath.Add)));
        var make = (NLua.LuaFunction)nlua.DoString("return function(f) " + Loop.Replace("local f = ... ", "") + " end")[0];
        nluaLoop = (NLua.LuaFunction)make.Call(nlua["NLuaAdd"])[0];
        if (Ours() != Calls || Floor() != Calls || NLua() != Calls)
            throw new InvalidOperationException("the loops do not compute the same sum");
    }

    private static LuaFunction MakeLoop(LuaEnvironment env, string fn) =>
        (LuaFunction)env.DoString($"return (function(...) {Loop} end)({fn})")[0]!;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FloorAdd(nint L)
    {
        lua_pushnumber(L, BenchMath.Add(lua_tonumberx(L, 1, null), lua_tonumberx(L, 2, null)));
        return 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        nlua.Dispose();
        env.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double Floor() => floor.Invoke<double>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public double Ours() => ours.Invoke<double>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public double NLua() => Convert.ToDouble(nluaLoop.Call()[0]);
}
