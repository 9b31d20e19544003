/*
 * Checks the description LuaBindings gives of its declarations: names, overloads, parameters,
 * results and access. The first test works on the registry alone, without a Lua state. The second
 * declares one class in two steps, checks its name, then opens an environment to call the method
 * that was declared before the name was known.
 */
using Kesta.Lua.Binding;
using Xunit;

namespace Kesta.Lua.Tests.Binding;

public sealed class DescribeTests
{
    [Fact]
    public void The_registry_describes_members_with_overloads_optional_params_and_out_results()
    {
        IReadOnlyList<LuaClassInfo> all = TestBindings.Create().Describe();
        LuaClassInfo calc = all.Single(c => c.Name == "Calc");
        LuaMemberInfo kind = calc.Members.Single(m => m.Name == "Kind");
        Assert.Equal(4, kind.Overloads.Count);
        LuaSignatureInfo greet = calc.Members.Single(m => m.Name == "Greet").Overloads.Single();
        // The third value marks greeting as optional, because the binding gives it a default; name
        // has none and stays required.
        Assert.Equal([new("name", "string", false, false), new("greeting", "string", true, false)], greet.Parameters);
        Assert.True(calc.Members.Single(m => m.Name == "Join").Overloads.Single().Parameters[1].IsParams);
        // The out value follows the method's own return value, so a bool and an int appear as two
        // results.
        Assert.Equal(["boolean", "integer"], calc.Members.Single(m => m.Name == "TryParse").Overloads.Single().Results);
        LuaMemberInfo version = calc.Members.Single(m => m.Name == "VERSION");
        Assert.Equal((LuaMemberKind.Constant, true, false), (version.Kind, version.CanRead, version.CanWrite));

        LuaClassInfo item = all.Single(c => c.Name == "Game.Item");
        LuaMemberInfo secret = item.Members.Single(m => m.Name == "Secret");
        Assert.Equal((false, true), (secret.CanRead, secret.CanWrite));
        // The object itself is not a parameter scripts pass.
        Assert.Equal("suffix", Assert.Single(item.Members.Single(m => m.Name == "Shout").Overloads.Single().Parameters).Name);
        Assert.Contains(all, c => c.Name == "Vector3" && c.IsValueType);
        Assert.Contains(all.Single(c => c.Name == "Game.Color").Members, m => m.Name == "Blue");
        Assert.Contains("\"Kind\": \"Constructor\"", TestBindings.Create().DescribeJson());
    }

    /// <summary>
    /// As a nested type its reflection name ends in "+Extended", which the test looks for in
    /// HostType.
    /// </summary>
    private sealed class Extended
    {
        public int Value = 3;
    }

    [Fact]
    public void A_class_goes_by_the_name_one_declaration_gives_whatever_the_order_of_declarations()
    {
        var b = new LuaBindings();
        // Extension members declared first, without a name, as a subsystem's binding file may be found first.
        b.Class<Extended>(c => c.Method("Twice", (Extended e) => e.Value * 2));
        b.Class<Extended>("Extended", c => c.Field("Value", e => e.Value));
        Assert.Contains(b.Describe(), c => c.Name == "Extended" && c.HostType.EndsWith("+Extended", StringComparison.Ordinal));
        // A second, different name for the same type is refused; only a nameless declaration may
        // add to it.
        Assert.Throws<InvalidOperationException>(() => b.Class<Extended>("Other", _ => { }));
        using var env = new LuaEnvironment(b);
        env.SetGlobal("e", new Extended());
        // Value is 3, so Twice gives 6.
        Assert.Equal(6L, env.DoString("return CS.Extended ~= nil and e:Twice()")[0]);
    }
}
