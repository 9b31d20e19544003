/*
 * Builds UI controls and a particle system from a Lua chunk and checks their limits and events
 * through one joined string. The constructor boots the host with an empty Main script so that the
 * Lua environment exists. Listeners and property reads append to the same list, so the string also
 * proves the order in which events fired.
 */
using Kesta.Host.Tests.Scripting;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Bindings;

/// <summary>Toggles, sliders, scroll views, layout groups, input fields and particles as scripts build and hear them.</summary>
public sealed class ControlBindingTests : ScriptedHost
{
    private LuaEnvironment Env => Looper.LuaEnvironment!;

    public ControlBindingTests()
    {
        Script("Main", "function Main() end");
        Boot();
    }

    /// <summary>
    /// The first returned value must be a string, as the cast fails on a number or boolean; chunks
    /// therefore use tostring or table.concat.
    /// </summary>
    private string Run(string chunk) => (string)Env.DoString(chunk)[0]!;

    [Fact]
    public void Scripts_add_the_controls_by_name_and_their_events_call_lua_functions()
    {
        // The slider rounds 6.6 to 7, and a minimum of 20 is refused because the maximum is 10.
        // Toggle `a` goes on first so that switching `b` on has something to turn off in the
        // group. The field drops the letters of 12ab345 and keeps three digits, 123. Emitting 20
        // particles stops at the limit of 8. `add` keeps just its first argument, so a failed
        // pcall leaves only false, without its message.
        var text = Run("""
            local parts = {}
            local function add(v) parts[#parts + 1] = tostring(v) end
            local panel = CS.SceneObject('Panel', true)
            local slider = panel:AddComponent('Slider')
            slider:SetRange(0, 10)
            slider.WholeNumbers = true
            slider.ValueChanged:AddListener(function(v) add('slider ' .. v) end)
            slider.Value = 6.6
            local ok, err = pcall(function() slider.MinValue = 20 end)
            add(ok) add(err:find('above its maximum') ~= nil)

            local group = panel:AddComponent('ToggleGroup')
            local a = CS.SceneObject('A', true):AddComponent('Toggle')
            local b = CS.SceneObject('B', true):AddComponent('Toggle')
            a.Group = group b.Group = group
            a.IsOn = true
            b.ValueChanged:AddListener(function(on) add('b ' .. tostring(on)) end)
            b.IsOn = true
            add(a.IsOn)

            local field = panel:AddComponent('InputField')
            field.ContentType = CS.InputContentType.IntegerNumber
            field.CharacterLimit = 3
            field.ValueChanged:AddListener(function(t) add('field ' .. t) end)
            field.Text = '12ab345'

            local grid = panel:AddComponent('GridLayoutGroup')
            grid.CellSize = CS.Vector2(50, 50)
            add(pcall(function() grid.Spacing = CS.Vector2(-1, 0) end))

            local scroll = CS.SceneObject('View', true):AddComponent('ScrollView')
            scroll.MovementType = CS.ScrollMovement.Clamped
            add(scroll.MovementType)

            local fx = CS.SceneObject('Fx'):AddComponent('ParticleSystem')
            fx.MaxParticles = 8
            local shrink = CS.AnimationCurve()
            shrink:AddKey(CS.Keyframe(0, 1, -1, -1))
            shrink:AddKey(CS.Keyframe(1, 0, -1, -1))
            fx.SizeOverLifetime = shrink
            fx:Emit(20)
            add(fx.ParticleCount)
            add(pcall(function() fx.MaxParticles = 0 end))
            return table.concat(parts, ' | ')
            """);
        Assert.Equal("slider 7.0 | false | true | b true | false | field 123 | false | 2 | 8 | false", text);
    }
}
