/*
 * Times four crossings between .NET and Lua: an instance method call, a property read, a static
 * call passing a Vector3 both ways, and a .NET call into a Lua function. Setup registers the
 * members, builds the environment from them and prepares one Lua loop per script-side case, so the
 * benchmarks only run ready functions.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Bench.Lua;

public sealed class BenchObject
{
    public float Value { get; set; } = 1;

    public float Get(float x) => Value + x;

    public static Vector3 Scale(Vector3 v) => v * 2;
}

/// <summary>Per-call cost of the other crossings scripts make every frame; each is measured over a Lua loop of 1000.</summary>
[InProcess]
[MemoryDiagnoser]
public class LuaMemberBenchmarks
{
    /// <summary>
    /// Must equal the literal 1000 in the Lua loops: BenchmarkDotNet divides each invocation's time
    /// by it to get the cost of one crossing.
    /// </summary>
    private const int Calls = 1000;
    private LuaEnvironment env = null!;
    private LuaFunction method = null!;
    private LuaFunction property = null!;
    private LuaFunction vector = null!;
    private Action<float> update = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bindings = new LuaBindings();
        bindings.Class<BenchObject>("BenchObject", c =>
        {
            c.Method("Get", (BenchObject o, float x) => o.Get(x));
            c.Property("Value", o => o.Value, (o, v) => o.Value = v);
            c.Static("Scale", (Vector3 v) => BenchObject.Scale(v));
        });
        env = new LuaEnvironment(bindings);
        env.SetGlobal("obj", new BenchObject());
        method = Loop("local o = obj; for i = 1, 1000 do s = o:Get(1) end");
        property = Loop("local o = obj; for i = 1, 1000 do s = o.Value end");
        // The function and the vector are fetched into locals first, so their lookup and
        // construction run once per 1000 calls.
        vector = Loop("local scale, v = CS.BenchObject.Scale, CS.Vector3(1, 2, 3); for i = 1, 1000 do s = scale(v) end");
        env.DoString("frames = 0; function GameUpdate(dt) frames = frames + dt end");
        update = env.GetFunction<Action<float>>("GameUpdate")!;
    }

    /// <summary>
    /// Runs the chunk once and keeps the function it returns; s is declared before the body so the
    /// loop can assign it and the return can read it.
    /// </summary>
    private LuaFunction Loop(string body) => (LuaFunction)env.DoString($"return function() local s {body} return s end")[0]!;

    [GlobalCleanup]
    public void Cleanup() => env.Dispose();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void InstanceMethod() => method.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyRead() => property.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3InAndOut()
    {
        vector.Call();
    }

    /// <summary>The per-frame hook: host to Lua with one float.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void HostToLuaActionFloat()
    {
        for (int i = 0; i < Calls; i++)
            update(0.016f);
    }
}
