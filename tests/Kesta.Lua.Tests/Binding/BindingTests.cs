/*
 * Runs short Lua chunks against the fixture bindings and compares the results, or the script
 * errors raised, with fixed values. xUnit builds the class anew for each case, so each gets its
 * own environment and Dispose closes it. Tests that need a host object set it as a global first,
 * run a chunk on it, then check the C# side. Calc.Last is static and so outlives any one
 * environment.
 */
using System.Numerics;
using Kesta.Lua.Tests.Binding.Fixtures;
using Xunit;

namespace Kesta.Lua.Tests.Binding;

public sealed class BindingTests : IDisposable
{
    private readonly LuaEnvironment env = new(TestBindings.Create());

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Gives null both for a chunk without results and for one whose first result is nil, so a null
    /// alone does not tell the two apart.
    /// </summary>
    private object? Eval(string code) => env.DoString(code, "test") is { Length: > 0 } r ? r[0] : null;

    private string Error(string code)
    {
        // The chunk name "test" is what Lua turns into the [string "test"] prefix that the misuse
        // cases compare.
        var e = Assert.Throws<LuaException>(() => env.DoString(code, "test"));
        return e.LuaMessage;
    }

    /// <summary>
    /// Kind returns the name of the overload that ran. 3.0 has a whole value and so goes to int,
    /// while 3.5 can only go to double. Mask(1 | 8) gives 9 because both bits are defined in
    /// Layers, and Tint = 4 reads back as Blue. Join prints True because string.Join uses the .NET
    /// text of a boolean.
    /// </summary>
    [Theory]
    [InlineData("return CS.Calc.Kind(3)", "int")]
    [InlineData("return CS.Calc.Kind(3.0)", "int")]
    [InlineData("return CS.Calc.Kind(3.5)", "double")]
    [InlineData("return CS.Calc.Kind('x')", "string")]
    [InlineData("return CS.Calc.Kind(1, 2)", "two")]
    [InlineData("return CS.Calc.Greet('ann')", "hello ann")]
    [InlineData("return CS.Calc.Greet('ann', 'hi')", "hi ann")]
    [InlineData("return CS.Calc.Join('-')", "")]
    [InlineData("return CS.Calc.Join('-', 1, 'a', true)", "1-a-True")]
    [InlineData("return CS.Calc.Paint(CS.Game.Color.Blue)", "blue")]
    [InlineData("return CS.Calc.Paint(2)", "Green")]
    [InlineData("return CS.Calc.Mask(1 | 8)", 9L)]
    [InlineData("return CS.Calc.Mask(0)", 0L)]
    [InlineData("local i = CS.Game.Item('a'); i.Tint = 4; return CS.Calc.Paint(i.Tint)", "blue")]
    [InlineData("return CS.Calc.VERSION", "1.0")]
    [InlineData("return CS.Calc.Make('m'):Describe()", "m:0")]
    [InlineData("return tostring(CS.Calc.Nothing())", "nil")]
    [InlineData("return CS.Calc.Reverse('abc')", "cba")]
    public void Calls_choose_overloads_by_count_and_type_with_defaults_and_params(string code, object expected)
    {
        Assert.Equal(expected, Eval(code));
    }

    /// <summary>
    /// Enum values are checked at full width: 4294967296 + 4 cut to 32 bits would be 4, which is
    /// Blue, and 4294967297 would be Red. Color has no member for 0 or 3, and bit 4 is not in
    /// Layers. Strings and numbers do not stand in for each other, so Add('1', 2) and Shout(i, 5)
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData("CS.Calc.Kind(true)", "invalid arguments to Calc.Kind!")]
    [InlineData("CS.Calc.Kind(1, 2, 3)", "invalid arguments to Calc.Kind!")]
    [InlineData("CS.Calc.Add(1)", "invalid arguments to Calc.Add!")]
    [InlineData("CS.Calc.Add('1', 2)", "invalid arguments to Calc.Add!")]
    [InlineData("CS.Calc.Greet()", "invalid arguments to Calc.Greet!")]
    [InlineData("CS.Game.Item(1, 2)", "invalid arguments to Game.Item constructor!")]
    [InlineData("CS.Game.Item(true)", "invalid arguments to Game.Item constructor!")]
    [InlineData("CS.Calc()", "Calc has no constructor")]
    [InlineData("local i = CS.Game.Item('a'); i.Shout(i, 5)", "invalid arguments to Game.Item.Shout!")]
    [InlineData("local i = CS.Game.Item('a'); i.Describe()", "invalid arguments to Game.Item.Describe!")]
    [InlineData("local i = CS.Game.Item('a'); i.Id = 3", "Game.Item.Id is read-only")]
    [InlineData("CS.Calc.VERSION = 'x'", "Calc.VERSION is read-only")]
    [InlineData("local i = CS.Game.Item('a'); return i.Secret", "Game.Item.Secret is write-only")]
    [InlineData("local i = CS.Game.Item('a'); i.Nope = 1", "Game.Item has no member 'Nope'")]
    [InlineData("local i = CS.Game.Item('a'); i.Count = 'many'", "invalid value for Game.Item.Count")]
    [InlineData("CS.Calc.Fail('disk full')", "host exception: disk full")]
    [InlineData("CS.Calc.Paint(4294967296 + 4)", "invalid arguments to Calc.Paint!")]
    [InlineData("CS.Calc.Paint(3)", "invalid arguments to Calc.Paint!")]
    [InlineData("CS.Calc.Paint(0)", "invalid arguments to Calc.Paint!")]
    [InlineData("CS.Calc.Mask(4)", "invalid arguments to Calc.Mask!")]
    [InlineData("local i = CS.Game.Item('a'); i.Tint = 4294967297", "invalid value for Game.Item.Tint")]
    public void Misuse_raises_the_fixed_script_errors_at_the_calling_line(string code, string text)
    {
        Assert.Equal("[string \"test\"]:1: " + text, Error(code));
    }

    [Fact]
    public void Errors_are_raised_before_the_host_member_runs_and_the_state_stays_usable()
    {
        Calc.Last = "untouched";
        Assert.EndsWith("invalid arguments to Calc.Greet!", Error("CS.Calc.Greet(1)"));
        Assert.Equal("untouched", Calc.Last);
        Assert.EndsWith("host exception: boom", Error("CS.Calc.Fail('boom')"));
        // pcall inside Lua sees the same text, and the host keeps calling.
        Assert.Equal(false, Eval("return (pcall(CS.Calc.Fail, 'x'))"));
        // Add returns a double, so the result is the float 3.0 and not the integer 3.
        Assert.Equal(3.0, Eval("return CS.Calc.Add(1, 2)"));
        // A value left on the Lua stack by the error path would add up over a hundred failures,
        // and the top would then not be 0.
        for (int i = 0; i < 100; i++)
            Assert.Throws<LuaException>(() => env.DoString("CS.Calc.Fail('again')"));
        Assert.Equal(0, Kesta.Lua.Native.LuaNative.lua_gettop(env.State)); // nothing left behind on the stack
    }

    [Fact]
    public void Out_parameters_come_back_as_extra_results()
    {
        // The binding returns a pair, and its parts become two results in order. int.TryParse sets
        // its out value to 0 on failure, so 'x' still gives two results, false and 0.
        object?[] r = env.DoString("return CS.Calc.TryParse('42')");
        Assert.Equal(new object?[] { true, 42L }, r);
        Assert.Equal(new object?[] { false, 0L }, env.DoString("return CS.Calc.TryParse('x')"));
    }

    [Fact]
    public void Instance_members_work_with_colon_and_dot_and_properties_read_and_write()
    {
        var item = new Item("root");
        env.SetGlobal("item", item);
        Assert.Equal("root:0", Eval("return item:Describe()"));
        Assert.Equal("root:0", Eval("return item.Describe(item)"));
        env.DoString("item.Count = 5; item.Name = 'renamed'; item.Secret = 's'");
        Assert.Equal(("renamed", 5, "s"), (item.Name, item.Count, item.Last));
        // An int comes back as a long, since Lua integers are 64 bits wide.
        Assert.Equal(7L, Eval("return item.Id"));
        // Reading an unknown member gives nil, whereas assigning to one raises an error.
        Assert.Null(Eval("return item.Unknown"));
        // Extension methods sit on the type they extend; bound base members reach derived objects.
        Assert.Equal("RENAMED!", Eval("return item:Shout('!')"));
        // Speak is bound on Item alone, yet the virtual call reaches Box's override and gives
        // "box". Box has no constructor of its own, so Item's parameterless one supplies
        // "unnamed".
        Assert.Equal("box|opened|unnamed:0", Eval("local b = CS.Game.Box(); return b:Speak() .. '|' .. b:Open() .. '|' .. b:Describe()"));
    }

    [Fact]
    public void The_same_object_is_the_same_lua_value_and_null_is_nil()
    {
        var item = new Item("a") { Parent = new Item("p") };
        env.SetGlobal("a", item);
        env.SetGlobal("b", item);
        // rawequal skips metamethods, so it holds only if both pushes of the object gave the same
        // userdata. Reading Parent twice must do the same.
        Assert.Equal(true, Eval("return a == b and rawequal(a, b) and a.Parent == b.Parent"));
        // Table keys are compared raw as well, so an object stored under a is found under b.
        Assert.Equal(true, Eval("local t = {}; t[a] = 1; return t[b] == 1"));
        Assert.Equal(true, Eval("return a.Parent.Parent == nil"));
        env.DoString("a.Parent = nil");
        Assert.Null(item.Parent);
        Assert.Same(item, env.GetGlobal<Item>("b"));
    }

    [Fact]
    public void Value_types_cross_as_copies_with_fields_constructors_arithmetic_and_tostring()
    {
        var item = new Item("v") { Position = new Vector3(1, 2, 3) };
        env.SetGlobal("item", item);
        // Reading Position hands Lua a copy, so p.x = 100 changes p alone. To change the item, a
        // script must assign a whole vector, as done further down.
        env.DoString("p = item.Position; p.x = 100");
        Assert.Equal(new Vector3(1, 2, 3), item.Position);
        Assert.Equal(new Vector3(100, 2, 3), env.GetGlobal<Vector3>("p"));
        Assert.Equal(true, Eval("local v = CS.Vector3(1, 2, 3); return v == CS.Vector3(1, 2, 3) and v ~= p"));
        Assert.Equal("(2.0, 4.0, 6.0)", Eval("return tostring(CS.Vector3(1, 2, 3) * 2)"));
        // The number stands on the left here, so multiplication must work in both orders before
        // the unary minus applies.
        Assert.Equal("(-2.0, -4.0, -6.0)", Eval("return tostring(-(2 * CS.Vector3(1, 2, 3)))"));
        Assert.Equal(new Vector3(2, 2, 2), env.DoString("return CS.Vector3.one + CS.Vector3(1, 1, 1)")[0]);
        Assert.Equal(new Vector3(0, 0, 9), env.DoString("return CS.Calc.Scale(CS.Vector3(0, 0, 3), 3)")[0]);
        env.DoString("item.Position = CS.Vector3(4, 5, 6)");
        Assert.Equal(new Vector3(4, 5, 6), item.Position);
        Assert.EndsWith("Vector3 has no member 'w'", Error("local v = CS.Vector3(); v.w = 1"));
    }

    [Fact]
    public void Value_types_holding_references_are_copies_too()
    {
        var target = new Item("t");
        var hit = new Hit { Target = target, Distance = 2 };
        env.SetGlobal("hit", hit);
        // The write changes the copy Lua holds: the local stays at 2 while the global reads 9. The
        // Target reference inside is copied as a reference, so both still name the same Item.
        env.DoString("hit.distance = 9");
        Assert.Equal(2f, hit.Distance);
        Assert.Equal(9f, env.GetGlobal<Hit>("hit").Distance);
        Assert.Equal("t", Eval("return hit.target.Name"));
    }

    [Fact]
    public void Arrays_and_lists_are_readable_by_index_and_length()
    {
        var item = new Item("x") { Children = [new Item("c0"), new Item("c1")] };
        env.SetGlobal("item", item);
        // Indices are zero-based as in C#: n[1] of 1, 2, 3 is 2, and Children[1] is the second
        // child. Reading past the end gives nil instead of an error, while # gives the full count,
        // 3.
        Assert.Equal("3|2|3|c1|true", Eval(
            "local n = item.Numbers; return #n .. '|' .. n[1] .. '|' .. n.Count .. '|' .. item.Children[1].Name .. '|' .. tostring(item.Children[2] == nil)"));
        // A Lua table converts to an Item[], and its entry 1 becomes array element 0.
        env.DoString("item.Children = { CS.Game.Item('t0') }");
        Assert.Equal("t0", Assert.Single(item.Children).Name);
    }

    [Fact]
    public void Routines_cross_as_opaque_objects()
    {
        env.DoString("r = CS.Calc.Routine()");
        Assert.IsAssignableFrom<System.Collections.IEnumerator>(env.GetGlobal<object>("r"));
        Assert.Equal("userdata", Eval("return type(r)"));
    }

    [Fact]
    public void Static_fields_read_and_write_through_the_class_table()
    {
        env.DoString("CS.Calc.Last = 'set from lua'");
        Assert.Equal("set from lua", Calc.Last);
        // The first check reads the C# field directly; this one goes through the bound getter.
        Assert.Equal("set from lua", Eval("return CS.Calc.Last"));
    }

    [Fact]
    public void Byte_arrays_are_lua_strings_and_strings_are_utf8()
    {
        // The doubled backslashes leave the escapes for Lua to read, giving four bytes. The
        // leading zero byte must not end the string.
        Assert.Equal(4L, Eval("return CS.Calc.Bytes('\\0\\1\\2\\255')"));
        Assert.Equal("ünï ✓", Eval("return CS.Game.Item('ünï ✓').Name"));
    }
}
