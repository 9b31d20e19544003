/*
 * Checks the C# face of a Lua state: running chunks, reading results and errors, calling Lua
 * functions through delegates, sharing tables, and resolving require through built-ins and host
 * loaders. xUnit makes a new instance of the class for each test, so a test starts with its own
 * LuaEnvironment and Dispose closes it afterwards. Within a test, successive DoString calls share
 * that state, and most tests pass values from one call to the next through Lua globals.
 */
using System.Text;
using Kesta.Lua;
using Xunit;

namespace Kesta.Lua.Tests.Bridge;

public sealed class LuaEnvTests : IDisposable
{
    private readonly LuaEnvironment env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void DoString_returns_results_with_integer_and_float_kept_apart()
    {
        // The nil in the middle must hold its place as null: six values are returned, so the array
        // has six slots and the table stays at index 5.
        object?[] r = env.DoString("return 1, 2.5, 'x', true, nil, {}", "t");
        Assert.Equal(6, r.Length);
        Assert.Equal(1L, r[0]);
        Assert.Equal(2.5, r[1]);
        Assert.Equal("x", r[2]);
        Assert.Equal(true, r[3]);
        Assert.Null(r[4]);
        Assert.IsType<LuaTable>(r[5]);
    }

    [Fact]
    public void Chunk_name_is_the_one_given_and_errors_carry_message_and_traceback()
    {
        // Level 1 is the running chunk itself. The name has no leading '@' or '=', so Lua treats
        // it as source text, which is why the message below reads [string "chunk"].
        Assert.Equal("ScriptManager", env.DoString("return debug.getinfo(1, 'S').source", "ScriptManager")[0]);
        // The call to f is a plain statement, not a tail call, so its frame is still on the stack
        // and the traceback can name it as a local.
        var e = Assert.Throws<LuaException>(() => env.DoString("local function f() error('boom') end f()", "chunk"));
        Assert.Equal("[string \"chunk\"]:1: boom", e.LuaMessage);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("in local 'f'", e.LuaTraceback);
        // A compile error has no traceback; the state stays usable afterwards.
        var c = Assert.Throws<LuaException>(() => env.DoString("return +", "bad"));
        Assert.Contains("unexpected symbol", c.LuaMessage);
        Assert.Equal(3L, env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void Binary_chunks_are_refused()
    {
        // A C# \x escape takes up to four hex digits; it stops after 1b here because 'L' is not
        // one. The string therefore starts with the escape byte that opens a Lua binary chunk.
        var e = Assert.Throws<LuaException>(() => env.DoString("\x1bLua", "bin"));
        Assert.Contains("binary", e.LuaMessage);
    }

    [Fact]
    public void GetFunction_gives_null_for_nil_and_keeps_the_function_it_found()
    {
        Assert.Null(env.GetFunction<Action>("Missing"));
        env.DoString("n = 0; function Bump() n = n + 1 end");
        // The delegate is bound to the function value, not to the global name. After Bump is
        // redefined, calling it still adds 1, so n ends at 1 and not 100.
        Action bump = env.GetFunction<Action>("Bump")!;
        env.DoString("Bump = function() n = n + 100 end");
        bump();
        Assert.Equal(1L, env.GetGlobal<long>("n"));
        env.DoString("NotAFunction = 3");
        Assert.Throws<InvalidCastException>(() => env.GetFunction<Action>("NotAFunction"));
    }

    [Fact]
    public void Typed_callbacks_pass_arguments_and_results()
    {
        env.DoString("""
            function Update(dt) last = dt end
            function Event(s) text = s end
            function Add(a, b) return a + b end
            """);
        // 0.25 is exact in single and in double precision, so the equality below holds without a
        // tolerance.
        env.GetFunction<Action<float>>("Update")!(0.25f);
        env.GetFunction<Action<string>>("Event")!("héllo");
        Assert.Equal(0.25, env.GetGlobal<double>("last"));
        Assert.Equal("héllo", env.GetGlobal<string>("text"));
        Assert.Equal(5.5, env.GetFunction<Func<double, double, double>>("Add")!(2, 3.5));
    }

    [Fact]
    public void An_error_in_a_callback_reaches_the_host_and_the_state_stays_usable()
    {
        env.DoString("function Update(dt) error('bad frame ' .. dt) end");
        var update = env.GetFunction<Action<float>>("Update")!;
        var e = Assert.Throws<LuaException>(() => update(1));
        // The float argument 1 reaches Lua as a float, which concatenates as "1.0". Lua puts the
        // chunk position in front of the text, hence EndsWith.
        Assert.EndsWith("bad frame 1.0", e.LuaMessage);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Equal(2L, env.DoString("return 2")[0]);
    }

    [Fact]
    public void Tables_built_from_the_host_are_seen_by_scripts_and_back()
    {
        LuaTable t = env.NewTable();
        t.Set("name", "root");
        // The integer key 1 is the array part that #T counts; name, child and the later added are
        // string keys and leave the length at 1.
        t.Set(1, 10);
        LuaTable child = env.NewTable();
        child.Set("x", 1.5);
        t.Set("child", child);
        env.SetGlobal("T", t);
        Assert.Equal("root|10|1.5|1", env.DoString("return T.name .. '|' .. T[1] .. '|' .. T.child.x .. '|' .. #T")[0]);
        env.DoString("T.added = 'yes'");
        Assert.Equal("yes", t.Get<string>("added"));
        Assert.Equal(1, t.Length);
    }

    [Fact]
    public void Builtin_modules_then_host_loaders_and_never_a_file_or_a_native_library()
    {
        var asked = new List<string>();
        env.AddBuiltin("rapidjson", LuaBuiltins.RapidJson);
        // A loader receives the module name by reference, returns the chunk's bytes, or returns
        // null to let the next loader try. The name is recorded before it is rewritten, so asked
        // holds "Main" and not the path.
        env.AddLoader((ref string name) =>
        {
            asked.Add(name);
            if (name == "Main")
            {
                // The rewritten name becomes the chunk's source, while the chunk's own argument
                // stays the name given to require.
                name = "Scripts/Main.lua";
                return Encoding.UTF8.GetBytes("return { source = debug.getinfo(1, 'S').source, arg = ... }");
            }
            return null;
        });
        // This loader also offers rapidjson, as a chunk returning a string. Had it won over the
        // built-in, decode would not be a function.
        env.AddLoader((ref string name) => name is "Dup" or "rapidjson" ? Encoding.UTF8.GetBytes("return 'host'") : null);

        Assert.Equal("function", env.DoString("return type(require('rapidjson').decode)")[0]);
        Assert.DoesNotContain("rapidjson", asked);
        object?[] main = env.DoString("local m = require 'Main'; return m.source, m.arg");
        Assert.Equal(new object?[] { "Scripts/Main.lua", "Main" }, main);
        // Loaded modules are cached by Lua; the loader is not asked twice.
        env.DoString("require 'Main'");
        Assert.Single(asked, "Main");
        // Scripts come from the host only: Lua's own file and C-library searchers are gone, whatever the paths say.
        string dir = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(dir, "Dup.lua"), "return 'file'");
        File.WriteAllText(Path.Combine(dir, "OnlyFile.lua"), "return 'file'");
        // Both search paths point at a folder that really holds the files, so a remaining file
        // searcher would find OnlyFile and the require would succeed.
        env.DoString($"package.path = '{dir}/?.lua'; package.cpath = '{dir}/?.so'");
        Assert.Equal("host", env.DoString("return require 'Dup'")[0]);
        Assert.Equal("table", env.DoString("return type(require 'rapidjson')")[0]);
        var e = Assert.Throws<LuaException>(() => env.DoString("require 'OnlyFile'"));
        Assert.Contains("no host script 'OnlyFile'", e.LuaMessage);
        Assert.DoesNotContain("no file", e.LuaMessage);
        Assert.Equal(2L, env.DoString("return #package.searchers")[0]);
        // The stock function reports a library it can't open by returning nil and a message; here
        // the call must raise an error instead.
        e = Assert.Throws<LuaException>(() => env.DoString($"package.loadlib('{dir}/x.so', 'luaopen_x')"));
        Assert.Contains("package.loadlib is not available", e.LuaMessage);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_loader_chunk_with_a_syntax_error_fails_the_require_with_the_module_name()
    {
        // The loader answers to any name, and its bytes are compiled only when a script requires
        // the module, so the failure surfaces there.
        env.AddLoader((ref string name) => Encoding.UTF8.GetBytes("return +"));
        var e = Assert.Throws<LuaException>(() => env.DoString("require 'Broken'"));
        Assert.Contains("error loading module 'Broken' from host loader", e.LuaMessage);
    }
}
