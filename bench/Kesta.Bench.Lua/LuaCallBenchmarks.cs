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
/// The floor a safe binding can reach: a hand-written callable that checks its two arguments as ours does,
/// raises the same error text, and goes through the same C trampoline, so that a Lua error is raised only after
/// the .NET frame has returned. Everything the binding layer adds sits on top of this.
/// </summary>
internal sealed unsafe class FloorAddCallable : LuaCallable
{
    public override int Invoke(LuaEnvironment env, nint L)
    {
        if (env.Argc != 2 || lua_type(L, 1) != LUA_TNUMBER || lua_type(L, 2) != LUA_TNUMBER)
            throw new ScriptErrorException(LuaErrors.InvalidArguments("BenchMath", "Add"));
        lua_pushnumber(L, BenchMath.Add(lua_tonumberx(L, 1, null), lua_tonumberx(L, 2, null)));
        return 1;
    }
}

/// <summary>
/// A static host method of two numbers with a number result, called 1000 times from a Lua loop: our binding
/// beside the floor that safe code can reach (<see cref="FloorAddCallable"/>), NLua, and, for scale, a raw
/// [UnmanagedCallersOnly] function that checks nothing and whose Lua errors would unwind through .NET frames
/// (no real binding may be written so).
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
    private LuaFunction unchecked_ = null!;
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
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&UncheckedAdd, 0);
        SetGlobal(L, "UncheckedAdd");
        unchecked_ = MakeLoop(env, "UncheckedAdd");
        lua_pushinteger(L, new FloorAddCallable().Id);
        lua_pushcclosure(L, LuaBuiltins.Call, 1);
        SetGlobal(L, "FloorAdd");
        floor = MakeLoop(env, "FloorAdd");
        // Same checks, same error: a bad argument gives the same script error from the floor and from ours.
        var errors = env.DoString("local a, b = pcall(FloorAdd, 1, 'x') local c, d = pcall(CS.BenchMath.Add, 1, 'x') return b, d");
        if (!Equals(errors[0], errors[1]))
            throw new InvalidOperationException($"the floor's error \"{errors[0]}\" is not ours, \"{errors[1]}\"");

        nlua = new NLua.Lua();
        nlua.RegisterFunction("NLuaAdd", typeof(BenchMath).GetMethod(nameof(BenchMath.Add)));
        var make = (NLua.LuaFunction)nlua.DoString("return function(f) " + Loop.Replace("local f = ... ", "") + " end")[0];
        nluaLoop = (NLua.LuaFunction)make.Call(nlua["NLuaAdd"])[0];
        if (Ours() != Calls || Floor() != Calls || Unchecked() != Calls || NLua() != Calls)
            throw new InvalidOperationException("the loops do not compute the same sum");
    }

    private static LuaFunction MakeLoop(LuaEnvironment env, string fn) =>
        (LuaFunction)env.DoString($"return (function(...) {Loop} end)({fn})")[0]!;

    private static void SetGlobal(nint L, string name)
    {
        PushString(L, name);
        lua_insert(L, -2);
        lua_pushglobaltable(L);
        lua_insert(L, -3);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int UncheckedAdd(nint L)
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
    public double Unchecked() => unchecked_.Invoke<double>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public double NLua() => Convert.ToDouble(nluaLoop.Call()[0]);
}
