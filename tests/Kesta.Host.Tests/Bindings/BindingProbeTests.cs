using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Host.Bindings;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Bindings;

/// <summary>
/// The probe written in Lua (tests/lua/binding_probe.lua): every kind of engine and library type that scripts reach
/// is made or found, read and called once from a script, over the host's registry and a little content. A kind a
/// script cannot use fails the test by name, with the script error it met.
/// </summary>
public sealed class BindingProbeTests : HostContentRuntime
{
    /// <summary>The kinds the probe lists; a kind left out of the script would otherwise pass unseen.</summary>
    private const int Kinds = 116;

    [Fact]
    public void A_script_reaches_every_kind_of_engine_and_library_type()
    {
        File("Assets/Config/Probe.json", """{ "probe": true }""");
        Open();
        using var env = new LuaEnvironment(HostBindings.Create());
        // One finger down, so the touch kinds have a touch to read.
        PointerInput.For(Runtime).Press(new Vector2(12, 34));
        TouchInput.For(Runtime);
        Step();
        string path = Path.Combine(AppContext.BaseDirectory, "lua", "binding_probe.lua");
        var results = env.DoString(System.IO.File.ReadAllText(path), "binding_probe.lua");
        long count = Convert.ToInt64(results[0]);
        string failed = (string)results[1]!;
        Assert.True(failed.Length == 0, "kinds a script cannot use:\n" + failed);
        Assert.Equal(Kinds, count);
        // The asynchronous handle the probe started completes and calls back with its status.
        StepUntil(() => env.DoString("return probeSeen()")[0] is not null);
        Assert.Equal("1", env.DoString("return tostring(probeSeen())")[0]);
    }
}
