/*
 * Tests the limits set on scripts: binary chunks are refused on each way in, and metamethods of
 * host values answer wrong arguments with errors. The constructor registers a loader whose module
 * Served returns whatever the served field holds at that moment, which lets the mutation test
 * change the module before each require. Dump makes real binary chunks in the same Lua state, and
 * Mutate damages copies of them and of plain sources. The remaining tests run a Lua script from
 * the output folder and probe metamethods in a second environment.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Kesta.Lua.Tests.Bridge;

public sealed class RoomTests : IDisposable
{
    /// <summary>
    /// DoString and load must give exactly this text; require wraps it in a message of its own, so
    /// there it is only searched for.
    /// </summary>
    private const string BinaryRefused = "binary chunks are refused: scripts load only as text";

    private readonly LuaEnvironment env = new();
    private readonly ITestOutputHelper output;
    /// <summary>
    /// Null until the mutation test sets it, and null tells require that this loader has no such
    /// module.
    /// </summary>
    private byte[]? served;

    public RoomTests(ITestOutputHelper output)
    {
        this.output = output;
        env.AddBuiltin("rapidjson", LuaBuiltins.RapidJson);
        // BinaryModule is dumped on demand, so Dump runs DoString on a state that is in the middle
        // of a require.
        env.AddLoader((ref string name) => name switch
        {
            "BinaryModule" => Dump("return function() return 'escaped' end"),
            "Served" => served,
            _ => null,
        });
    }

    public void Dispose() => env.Dispose();

    /// <summary>
    /// The source must be a chunk that returns a function: the chunk is loaded and run, and the
    /// function it returns is what gets dumped. The result is read as bytes because a dump is not
    /// text.
    /// </summary>
    private byte[] Dump(string source)
    {
        env.DoString($"DUMPED = string.dump(load({Quote(source)})())");
        return env.GetGlobal<byte[]>("DUMPED")!;
    }

    /// <summary>
    /// Backslashes go first; otherwise those added for quotes and newlines would be doubled as
    /// well. For example, it's becomes 'it\'s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("\\", "\\\\").Replace("'", "\\'").Replace("\n", "\\n") + "'";

    [Fact]
    public void The_lua_suite_of_every_way_out_passes_inside_the_host_state()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "lua", "room_test.lua");
        object?[] r = env.DoString(File.ReadAllText(path), "room_test.lua");
        // A failing script throws out of DoString; the minimum also fails a run that returns too
        // small a number.
        Assert.True((long)r[0]! >= 10);
    }

    [Fact]
    public void The_host_refuses_a_binary_chunk_handed_to_DoString()
    {
        // Only the start looks like a dump and the rest is plain text, so the refusal has to come
        // from the opening bytes.
        var e = Assert.Throws<LuaException>(() => env.DoString("\u001bLua\u0054\u0000 anything", "Main"));
        Assert.Equal(BinaryRefused, e.LuaMessage);
    }

    [Fact]
    public void The_metamethods_of_host_values_called_by_hand_with_wrong_arguments_raise_errors()
    {
        // Host objects (with their finalizer), host lists, value types and class tables, each metamethod given
        // every kind of argument: errors, never a crash.
        using var host = new LuaEnvironment(Kesta.Lua.Tests.Binding.TestBindings.Create());
        // Nine probes give 81 pairs per metamethod. Each pair adds one to tried but is called
        // twice, with and without the second argument, so refused can grow by two. More than 100
        // pairs therefore means that at least two metamethods were reached.
        object?[] r = host.DoString("""
            local item = CS.Game.Item('a')
            local probes = { 'x', {}, 1, true, CS.Vector3(1, 2, 3), CS.Game.Item('b'), item.Numbers, coroutine.create(print), print }
            local tried, refused = 0, 0
            for _, value in ipairs({ item, item.Numbers, CS.Vector3(1, 2, 3), CS.Quaternion(0, 0, 0, 1), CS.Game.Item, CS.Vector3, CS }) do
              local mt = getmetatable(value)
              if type(mt) == 'table' then
                for _, f in pairs(mt) do
                  if type(f) == 'function' then
                    for _, a in ipairs(probes) do
                      for _, b in ipairs(probes) do
                        tried = tried + 1
                        if not pcall(f, a, b) then refused = refused + 1 end
                        if not pcall(f, a) then refused = refused + 1 end
                      end
                    end
                  end
                end
              end
            end
            collectgarbage()
            return tried, refused
            """, "probe");
        Assert.True((long)r[0]! > 100, $"{r[0]} calls");
        Assert.True((long)r[1]! > 0);
        // Finalizers were among the functions called by hand, so a full collection and a tick
        // follow, and the state must still be able to create an Item.
        host.FullGc();
        host.Tick();
        Assert.Equal("a", host.DoString("return CS.Game.Item('a').Name")[0]);
    }

    /// <summary>
    /// Mutated dumps and sources through every loader: <c>load</c> of a string, <c>load</c> of a reader in pieces, and
    /// <c>require</c> through a host loader. None may crash the process; a chunk that still starts as a dump must be
    /// refused, whatever else was changed. KESTA_FUZZ_SECONDS runs it for that long instead of a fixed count.
    /// </summary>
    [Fact]
    public void Mutated_chunks_through_every_loader_never_crash_and_dumps_are_always_refused()
    {
        // Each source returns a function, as Dump requires. Between them they cover loops,
        // varargs, upvalues, nested closures, number constants and recursion.
        string[] sources =
        [
            "return function(a, b) local t = { a, b, x = 1.5, 'k' } for i = 1, #t do a = a .. tostring(t[i]) end return a end",
            "local up = {} return function(...) up[#up + 1] = select('#', ...) return function() return up end end",
            "return function(s) return (s:gsub('%d+', function(d) return d * 2 end)), 2^53, -0.0, math.maxinteger end",
            "return function(n) local f; f = function(k) if k < 2 then return k end return f(k - 1) + f(k - 2) end return f(n) end",
        ];
        var dumps = sources.Select(Dump).ToArray();
        var texts = sources.Select(s => Encoding.UTF8.GetBytes(s)).ToArray();
        // Loads the text whole, then through a reader that gives bytes 1 to 7, then the rest, then
        // nil to end. The opening bytes thus also arrive apart from the body. The chunk is
        // compiled but not called here.
        env.DoString("""
            function FUZZ_LOAD(s)
              local f, m = load(s, 'fuzz')
              local i = 0
              local g, n = load(function()
                i = i + 1
                if i == 1 then return s:sub(1, 7) elseif i == 2 then return s:sub(8) end
              end, 'fuzz')
              return f == nil and m or 'compiled', g == nil and n or 'compiled'
            end
            """);
        string? secondsText = Environment.GetEnvironmentVariable("KESTA_FUZZ_SECONDS");
        // An unset or unreadable variable gives 0, which selects the fixed count of 3000 runs.
        double seconds = double.TryParse(secondsText, System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 0;
        // The fixed seed repeats the same choices and edits, so a failure in the counted run can
        // be reproduced.
        var random = new Random(23);
        var clock = Stopwatch.StartNew();
        int runs = 0, dumpsRefused = 0;
        while (seconds > 0 ? clock.Elapsed.TotalSeconds < seconds : runs < 3000)
        {
            bool fromDump = random.Next(4) != 0;
            byte[] chunk = Mutate(fromDump ? dumps[random.Next(dumps.Length)] : texts[random.Next(texts.Length)], random);
            // Judged on the mutated bytes, not on where they came from: an edit to the first byte
            // can turn a dump into something else, or a text into something that starts like a
            // dump.
            bool looksBinary = chunk.Length > 0 && chunk[0] == 0x1b;
            env.SetGlobal("CHUNK", chunk);
            object?[] r = env.DoString("return FUZZ_LOAD(CHUNK)", "fuzz-driver");
            served = chunk;
            // A mutated text that still loads stays in package.loaded, and the next require would
            // return it without asking the loader. Clearing the entry makes each run read the new
            // served bytes.
            object?[] q = env.DoString("package.loaded.Served = nil return pcall(require, 'Served')", "fuzz-driver");
            if (looksBinary)
            {
                Assert.Equal(BinaryRefused, r[0]);
                Assert.Equal(BinaryRefused, r[1]);
                Assert.Equal(false, q[0]);
                Assert.Contains(BinaryRefused, (string)q[1]!);
                dumpsRefused++;
            }
            runs++;
            if (runs % 256 == 0)
                env.Tick();
        }
        output.WriteLine($"{runs} mutated chunks in {clock.Elapsed.TotalSeconds:0.0} s, {dumpsRefused} still binary and refused");
        // Guards against a test that proves little: about three in four chunks start as dumps, so
        // if edits spoiled most signatures this would fail. With 3000 runs, more than 750 must
        // have been refused.
        Assert.True(dumpsRefused > runs / 4);
    }

    /// <summary>
    /// Applies one to eight random edits to a copy, so the shared dumps and texts stay intact for
    /// later runs. It stops early once no bytes are left.
    /// </summary>
    private static byte[] Mutate(byte[] input, Random random)
    {
        var bytes = new List<byte>(input);
        int edits = 1 + random.Next(8);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                // Removes 1 to 16 bytes, cut short at the end of the list.
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16))); break;
                case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                // Cuts off everything from this position; position 0 leaves an empty chunk and
                // ends the loop.
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                // The header survives most mutations: keep the signature so that the refusal itself is exercised.
                default: if (at > 0) bytes[at] = bytes[random.Next(bytes.Count)]; break;
            }
        }
        return bytes.ToArray();
    }
}
