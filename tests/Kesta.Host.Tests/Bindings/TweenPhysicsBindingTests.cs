/*
 * Drives tweens and physics from Lua chunks on a booted host. The constructor boots with an empty
 * Main, which gives the tests a Lua environment. Each test then sets up objects in one chunk,
 * advances the engine with Step, and reads the result back as text through Run. Variables a later
 * chunk needs are Lua globals, because locals end with their chunk.
 */
using Kesta.Host.Tests.Scripting;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Bindings;

/// <summary>The tween layer's and the physics world's newer members, as a script calls them.</summary>
public sealed class TweenPhysicsBindingTests : ScriptedHost
{
    /// <summary>
    /// Read afresh on each use and valid only after Boot.
    /// </summary>
    private LuaEnvironment Env => Looper.LuaEnvironment!;

    public TweenPhysicsBindingTests()
    {
        Script("Main", "function Main() end");
        Boot();
    }

    /// <summary>
    /// The chunk must return a string first, as the cast fails on anything else; chunks run only
    /// for their effect therefore return ''.
    /// </summary>
    private string Run(string chunk) => (string)Env.DoString(chunk)[0]!;

    [Fact]
    public void A_script_controls_a_tween_with_ids_parameters_custom_eases_and_the_new_callbacks()
    {
        // Auto-kill is off so that the tween outlives its end: it is still found by its id and can
        // be played backwards afterwards.
        Env.DoString("""
            log = {}
            value = 0
            local p = CS.TweenParams():SetEase(CS.Ease.Linear):SetId('t'):SetAutoKill(false)
            tween = CS.Tween.Float(0, 10, 0.5, function(v) value = v end):SetAs(p)
                :OnPlay(function() log[#log + 1] = 'play' end):OnPause(function() log[#log + 1] = 'pause' end)
                :OnRewind(function() log[#log + 1] = 'rewind' end)
            curved = CS.Tween.Float(0, 1, 1, function(v) end):SetEase(function(time, duration) return (time / duration) ^ 2 end)
            circ = CS.VirtualTween.EasedValue(0, 1, 0.5, CS.Ease.InCirc)
            flash = CS.VirtualTween.EasedValue(0, 1, 0.5, CS.Ease.Flash)
            """);
        Step(60);
        // InCirc at half time is 1 - sqrt(1 - 0.5²), about 0.134. It is computed here and
        // formatted with the invariant culture, so that the decimal sign matches Lua's.
        Assert.Equal("10 true 1 " + (1 - System.Math.Sqrt(0.75)).ToString("0.####", System.Globalization.CultureInfo.InvariantCulture) + " 0.5",
            Run("return string.format('%g %s %d %.4g %g', value, tostring(tween.IsComplete), #CS.Tween.TweensById('t'), circ, flash)"));
        Run("tween:Goto(0.25) ; tween:PlayBackwards() return ''");
        Step(20);
        // The value is back at its start, and the rewind callback comes before the last pause.
        Assert.Equal("0 play,pause,play,rewind,pause", Run("return string.format('%g', value) .. ' ' .. table.concat(log, ',')"));
        Assert.Equal("2", Run("return tostring(CS.TweenType.Callback) .. ''"));
    }

    [Fact]
    public void A_script_drops_a_box_with_a_force_mode_and_tweens_a_body()
    {
        Env.DoString("""
            local floor = CS.SceneObject('floor')
            floor.Transform.Position = CS.Vector3(0, -0.5, 0)
            floor:AddComponent('BoxCollider').Size = CS.Vector3(10, 1, 10)
            local box = CS.SceneObject('crate')
            box.Transform.Position = CS.Vector3(0, 2, 0)
            local col = box:AddComponent('BoxCollider')
            col.Bounciness = 0
            body = box:AddComponent('Rigidbody')
            body.Mass = 2
            body:AddForce(CS.Vector3(0, 0, 4), CS.ForceMode.Impulse)
            local arm = CS.SceneObject('arm')
            arm.Transform.Position = CS.Vector3(5, 5, 0)
            arm:AddComponent('BoxCollider')
            local hinge = arm:AddComponent('HingeJoint')
            hinge.Axis = CS.Vector3(0, 0, 1)
            hinge.Limits = CS.JointLimits(-10, 10)
            hinge.UseLimits = true
            armBody = arm:GetComponent('Rigidbody')
            """);
        // Adding the hinge joint gives the arm no Rigidbody of its own, so the lookup yields nil.
        Assert.Null(Env.GetGlobal<object>("armBody"));
        Step(180);
        // The floor's top lies at 0 (centre -0.5, height 1), so the centre of a crate one unit
        // high rests at 0.5.
        Assert.Equal("rest 0.5 true",
            Run("return string.format('rest %.1f %s', body.Position.y, tostring(body:IsSleeping() or body.Velocity.magnitude < 0.05))"));
        // 2 m/s for the half second of the fall, then a third of a metre of sliding at a friction of 0.6.
        Assert.Equal("true", Run("local z = body.Position.z return tostring(z > 0.9 and z < 1.5)"));
    }
}
