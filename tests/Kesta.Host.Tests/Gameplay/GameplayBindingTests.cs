/*
 * Runs Lua chunks against a booted host and checks both what the chunk returns and what it leaves
 * on the C# side. The constructor boots with an empty Main, so the objects and globals the tests
 * use come from their own chunks or set-up. Run hands back the chunk's return values in order. The
 * tween test also keeps state in Lua globals between chunks, and steps frames in between to let
 * time pass.
 */
using System.Numerics;
using GamePlay;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Host.Tests.Scripting;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Gameplay;

/// <summary>The puzzle components, the yarn line and the tweens as a script reaches them.</summary>
public sealed class GameplayBindingTests : ScriptedHost
{
    /// <summary>
    /// Valid only after Boot has run, hence the null-forgiving operator.
    /// </summary>
    private LuaEnvironment Env => Looper.LuaEnvironment!;

    public GameplayBindingTests()
    {
        Script("Main", "function Main() end");
        Boot();
    }

    private object?[] Run(string chunk) => Env.DoString(chunk);

    [Fact]
    public void Scripts_wire_box_clicks_and_walk_the_item_links()
    {
        // The item and its layer point at each other, so the script can go from item.parent to the
        // layer and back through gameItems.
        var box = new SceneObject("Box").AddComponent<BoxItem>();
        var lockBox = box.SceneObject.AddComponent<LockBoxItem>();
        var item = new SceneObject("Item").AddComponent<GameItem>();
        var layer = item.SceneObject.AddComponent<LayerGroup>();
        layer.gameItems.Add(item);
        item.parent = layer;
        item.rangePositions.Add(new Vector3(1, 2, 3));
        // A second SetClickFunction replaces the first, so 'first' must not show up in the result.
        // The lock handler gets BoxIndex as it is at the click: set at 4, changed to 6, it reports
        // 6.
        var result = Run("""
            local obj = CS.SceneObject.Find('Box')
            local box = obj:GetComponent('BoxItem')
            clicks = {}
            box:OnPointerClick()   -- nothing set yet
            box:SetClickFunction(function() clicks[#clicks + 1] = 'first' end)
            box:SetClickFunction(function() clicks[#clicks + 1] = 'box' end)
            box:OnPointerClick(nil)
            local lock = obj:GetComponent('GamePlay.LockBoxItem')
            lock.BoxIndex = 4
            lock:SetClickFunction(function(i) clicks[#clicks + 1] = 'lock ' .. i end)
            lock.BoxIndex = 6
            lock:OnPointerClick()
            local item = CS.SceneObject.Find('Item'):GetComponent('GameItem')
            item.ItemColor = 3
            item:SetColor('any')
            item.IsThin = false
            local layer = item.parent
            return table.concat(clicks, ','), layer.gameItems.Count, layer.gameItems[0].ItemColor, item.rangePositions[0].y, item.IsEnable
            """);
        // Lua integers arrive as long and floats as double, so the count is 1L and the y
        // coordinate 2.0.
        Assert.Equal(["box,lock 6", 1L, 3L, 2.0, true], result);
        Assert.False(item.IsThin);
        Assert.Throws<LuaException>(() => Run("CS.SceneObject.Find('Item'):GetComponent('GameItem').ItemColor = 'red'"));
    }

    [Fact]
    public void A_script_places_a_yarn_line_and_plays_it()
    {
        // The LineRenderer is added before the YarnSimulation, which takes up the renderer as it
        // is created. With 8 segments the last point has index 7 and sits on b, at x = 3.
        var result = Run("""
            local a, b = CS.SceneObject('A'), CS.SceneObject('B')
            local obj = CS.SceneObject('Yarn')
            obj:AddComponent('LineRenderer')
            local yarn = obj:AddComponent('YarnSimulation')
            yarn.startPoint = a.Transform
            yarn.endPoint = b.Transform
            yarn.segments = 8
            yarn.amplitude = 0.4
            b.Transform.Position = CS.Vector3(3, 1, 0)
            yarn:Play()
            yarn:ApplyExternalForce(CS.Vector3(0, 1, 0), 0.5)
            local line = yarn.lineRenderer
            local ok, err = pcall(function() yarn.segments = 0; yarn:Play() end)
            return line.PositionCount, line:GetPosition(7).x, yarn.bounceCurve:Evaluate(0.5), ok, err
            """);
        Assert.Equal(8L, result[0]);
        Assert.Equal(3.0, result[1]);
        Assert.Equal(-0.5, (double)result[2]!, 5);
        Assert.Equal(false, result[3]);
        Assert.Contains("segments is 0", (string)result[4]!);
    }

    [Fact]
    public void Scripts_chain_tweens_and_sequences_on_the_frame_loop()
    {
        // One pass of the sequence is 0.25 s of scaling plus a 0.25 s interval; Duration gives
        // that 0.5 s without counting the two loops.
        Run("""
            log = {}
            local box = CS.SceneObject('Box')
            mover = box.Transform:TweenMove(CS.Vector3(6, 0, 0), 0.5):SetEase(CS.Ease.Linear):OnComplete(function() log[#log + 1] = 'moved' end)
            local seq = CS.Sequence()
            seq:AppendCallback(function() log[#log + 1] = 'begin' end)
               :Append(box.Transform:TweenScale(2, 0.25):SetEase(CS.Ease.OutBack))
               :AppendInterval(0.25)
               :AppendCallback(function() log[#log + 1] = 'end' end)
            seq:SetLoops(2, CS.LoopType.Restart)
            value = 0
            CS.Tween.Float(0, 10, 1, function(v) value = v end):SetEase(CS.Ease.InQuad):SetUpdate(true)
            seqLength = seq.Duration
            eased = CS.EaseFunctions.Evaluate(CS.Ease.OutBounce, 0.5)
            """);
        // At 0.5 the curve is 7.5625 * (0.5 - 1.5/2.75)² + 0.75 = 0.015625 + 0.75.
        Assert.Equal(0.765625, Global<double>("eased"), 5);
        Assert.Equal(0.5, Global<double>("seqLength"), 5);
        Step(16); // 15 frames of 1/60 s: a quarter of a second
        // Linear over 0.5 s: half the time is half of 6.
        Assert.Equal(3f, SceneObject.Find("Box")!.Transform.Position.X, 3);
        Assert.Equal(10 * 0.25 * 0.25, Global<double>("value"), 3);
        Step(60);
        // By now 1.25 s have passed, more than the 1 s of both loops. The move and the first loop
        // both finish at 0.5 s, and 'moved' must come before 'end'.
        Assert.Equal(["begin", "moved", "end", "begin", "end"], Run("return table.concat(log, ',')")[0]!.ToString()!.Split(','));
        Assert.Equal(0L, Run("return CS.Tween.ActiveCount")[0]);
        Assert.Equal(new Vector3(2, 2, 2), SceneObject.Find("Box")!.Transform.LocalScale);
        Assert.Equal(false, Run("return mover.IsActive")[0]);
    }
}
