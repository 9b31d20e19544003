/*
 * Drives the AnimationUtils helpers from C# and from Lua against a small skeleton parsed from
 * JSON. The constructor boots the script host with an empty Main, which provides the running scene
 * and the Lua environment. Each test hangs the shared skeleton data on a new scene object and
 * moves time with Step, where 60 frames make one second. The expected callbacks follow from the
 * times in Box: "opened" at 0.25 s, the end of "open" at 0.5 s and the end of "shake" at 1 s.
 */
using Kesta.Engine.Animation;
using Kesta.Engine.Scene;
using Kesta.Host.Tests.Scripting;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Gameplay;

public sealed class AnimationUtilsTests : ScriptedHost
{
    // A box whose lid opens in 0.5 s with an event half way, a 1 s shake with a tick, and a gold skin.
    private const string Box = """
        {
          "name": "box",
          "bones": [ { "name": "root" }, { "name": "lid", "parent": "root", "y": 20 } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" }, { "name": "lid", "bone": "lid", "attachment": "lid" } ],
          "skins": {
            "default": { "body": { "body": { "width": 40, "height": 30 } }, "lid": { "lid": { "width": 44, "height": 6 } } },
            "gold": { "lid": { "lid": { "width": 44, "height": 6, "color": "#FFD700" } } }
          },
          "events": { "opened": {}, "tick": {} },
          "animations": {
            "open": { "bones": { "lid": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 100 } ] } },
                      "events": [ { "time": 0.25, "name": "opened" } ] },
            "shake": { "bones": { "root": { "translate": [ { "time": 0, "x": 0 }, { "time": 0.5, "x": 4 }, { "time": 1, "x": 0 } ] } },
                       "events": [ { "time": 0.5, "name": "tick" } ] }
          }
        }
        """;

    /// <summary>
    /// Parsed once and shared by the tests; skin, pose and track state are read from each component
    /// instead.
    /// </summary>
    private static readonly SkeletonData Data = SkeletonJson.Read(Box, "box.skel.json", null);

    public AnimationUtilsTests()
    {
        Script("Main", "function Main() end");
        Boot();
    }

    private static SceneSkeleton SceneSkeleton(string name = "Box")
    {
        var skeleton = new SceneObject(name).AddComponent<SceneSkeleton>();
        skeleton.SkeletonData = Data;
        return skeleton;
    }

    [Fact]
    public void Without_a_skeleton_play_completes_at_once_and_the_others_do_nothing()
    {
        var bare = new SceneObject("Bare");
        var calls = new List<string>();
        // The completion callback must run inside the call, so "done" is listed before "returned",
        // and the reported duration is 0.
        float result = AnimationUtils.PlaySpineAnim(bare, "open", false, () => calls.Add("done"));
        calls.Add("returned");
        Assert.Equal(0f, result);
        Assert.Equal(["done", "returned"], calls);
        AnimationUtils.ChangeSkeletonSkin(bare, "gold");
        AnimationUtils.AddSpineStateCallback(bare, _ => calls.Add("event"));
        AnimationUtils.StopSpineAnim(bare);
        Assert.Equal(0f, AnimationUtils.PlaySpineAnim(bare, "open", false, null));
        Step(60);
        // A second has passed and the list still holds its two entries, so the event callback
        // added to the bare object never ran.
        Assert.Equal(2, calls.Count);
        // A null object is an error, unlike an object that merely has no skeleton.
        Assert.Throws<ArgumentNullException>(() => AnimationUtils.PlaySpineAnim(null!, "open", false, null));
    }

    [Fact]
    public void A_looping_play_calls_back_at_the_end_of_every_loop()
    {
        var box = SceneSkeleton();
        int completions = 0;
        // The result is the length of one pass, 0.5 s, even when the animation loops.
        Assert.Equal(0.5f, AnimationUtils.PlaySpineAnim(box.SceneObject, "open", true, () => completions++));
        Step(125); // 2.08 s at 60 frames a second: four loops
        // Loops end at 0.5, 1.0, 1.5 and 2.0 s; the five frames beyond 2 s leave room for
        // rounding.
        Assert.Equal(4, completions);
    }

    [Fact]
    public void Playing_again_replaces_track_0_and_the_first_handler_stays_on_the_first_entry()
    {
        var box = SceneSkeleton();
        var calls = new List<string>();
        AnimationUtils.PlaySpineAnim(box.SceneObject, "open", false, () => calls.Add("open"));
        var first = box.AnimationState!.GetCurrent(0)!;
        // Ten frames are about 0.17 s, so "open" is replaced before it can complete.
        Step(10);
        Assert.Equal(1f, AnimationUtils.PlaySpineAnim(box.SceneObject, "shake", false, () => calls.Add("shake")));
        var second = box.AnimationState.GetCurrent(0)!;
        Assert.Equal("shake", second.Animation.Name);
        Assert.False(first.IsCurrent);
        // Seventy frames are about 1.17 s, past the end of "shake"; the callback for "open" must
        // stay silent because its entry was replaced.
        Step(70);
        Assert.Equal(["shake"], calls);
        // An unknown name is the runtime's error; nothing is registered and track 0 keeps playing.
        var e = Assert.Throws<ArgumentException>(() => AnimationUtils.PlaySpineAnim(box.SceneObject, "jump", false, () => calls.Add("jump")));
        Assert.Contains("no animation 'jump'", e.Message);
        // "shake" has already ended, yet its entry stays on track 0 because it was not looping and
        // nothing has replaced it.
        Assert.Same(second, box.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void Several_one_shot_registrations_all_take_the_next_event_and_are_gone_after_it()
    {
        var box = SceneSkeleton();
        var seen = new List<string>();
        AnimationUtils.AddSpineStateCallback(box.SceneObject, n => seen.Add("1:" + n));
        AnimationUtils.AddSpineStateCallback(box.SceneObject, n => seen.Add("2:" + n));
        // A null callback is accepted and must not disturb the two registered before it.
        AnimationUtils.AddSpineStateCallback(box.SceneObject, null);
        AnimationUtils.PlaySpineAnim(box.SceneObject, "open", true, null);
        Step(60); // two loops: "opened" is passed twice
        // Callbacks run in the order of registration. If they outlived the first event, the second
        // loop would add two more entries.
        Assert.Equal(["1:opened", "2:opened"], seen);
    }

    [Fact]
    public void An_uninitialised_user_interface_skeleton_wins_over_a_scene_one()
    {
        var box = SceneSkeleton();
        box.SceneObject.AddComponent<CanvasSkeleton>(); // no data yet: no skeleton, no state
        bool called = false;
        // The empty user interface skeleton is the one chosen, so the call behaves as if there
        // were none: duration 0 and the callback at once.
        Assert.Equal(0f, AnimationUtils.PlaySpineAnim(box.SceneObject, "open", false, () => called = true));
        Assert.True(called);
        // The scene skeleton has an animation called "open", so an empty track proves that the
        // helper did not fall back to it.
        Assert.Null(box.AnimationState!.GetCurrent(0));
        AnimationUtils.ChangeSkeletonSkin(box.SceneObject, "gold");
        Assert.Null(box.Skeleton!.Skin);
    }

    [Fact]
    public void Stop_keeps_the_pose_and_a_skin_change_only_swaps_attachments()
    {
        var box = SceneSkeleton();
        AnimationUtils.PlaySpineAnim(box.SceneObject, "open", false, null);
        Step(15); // a quarter of a second: the lid is at 50°
        AnimationUtils.StopSpineAnim(box.SceneObject);
        Assert.Null(box.AnimationState!.GetCurrent(0));
        var lid = box.Skeleton!.FindBone("lid")!;
        float angle = lid.Rotation;
        // Halfway to the 0.5 s key, the lid has turned half of 100°, which is 50°; the range
        // allows for frame rounding.
        Assert.InRange(angle, 45f, 55f);
        Step(30);
        // Exact equality is meant: stopping empties the track without returning the bones to their
        // setup pose.
        Assert.Equal(angle, lid.Rotation);
        AnimationUtils.ChangeSkeletonSkin(box.SceneObject, "gold");
        Assert.Equal(angle, lid.Rotation);
        // The gold lid is #FFD700, whose green byte D7 is 215, and 215 / 255 = 0.8431373.
        Assert.Equal(0.8431373f, box.Skeleton.FindSlot("lid")!.Attachment!.Color.G, 1e-5f);
        Assert.Throws<ArgumentException>(() => AnimationUtils.ChangeSkeletonSkin(box.SceneObject, "silver"));
    }

    [Fact]
    public void Scripts_reach_the_helpers_and_get_the_runtime_errors_as_script_errors()
    {
        SceneSkeleton("ScriptBox");
        var env = Looper.LuaEnvironment!;
        // The event callback is added after play has started; this is early enough, since "opened"
        // is not reached until 0.25 s.
        env.DoString("""
            local box = CS.SceneObject.Find('ScriptBox')
            log = {}
            duration = CS.AnimationUtils.PlaySpineAnim(box, 'open', false, function() log[#log + 1] = 'complete' end)
            CS.AnimationUtils.AddSpineStateCallback(box, function(name) log[#log + 1] = name end)
            CS.AnimationUtils.ChangeSkeletonSkin(box, 'gold')
            """);
        Assert.Equal(0.5, Global<double>("duration"), 5);
        // Forty frames are about 0.67 s, past both the event and the end, and without looping each
        // is reported once.
        Step(40);
        Assert.Equal("opened,complete", env.DoString("return table.concat(log, ',')")[0]);
        env.DoString("CS.AnimationUtils.StopSpineAnim(CS.SceneObject.Find('ScriptBox'))");
        // The callback argument is left out here, so the error must come from the unknown
        // animation and not from the argument count.
        var e = Assert.Throws<LuaException>(() => env.DoString("CS.AnimationUtils.PlaySpineAnim(CS.SceneObject.Find('ScriptBox'), 'jump', false)"));
        Assert.Contains("no animation 'jump'", e.LuaMessage);
        // A number cannot stand for a scene object, so the binding refuses the call with its own
        // message.
        var args = Assert.Throws<LuaException>(() => env.DoString("CS.AnimationUtils.StopSpineAnim(42)"));
        Assert.Contains("invalid arguments to AnimationUtils.StopSpineAnim!", args.LuaMessage);
        // The component's state and skeleton are there for scripts too.
        Assert.Equal("shake", env.DoString("""
            local sk = CS.SceneObject.Find('ScriptBox'):GetComponent('Kesta.Engine.Animation.SceneSkeleton')
            return sk.AnimationState:SetAnimation(0, 'shake', true).AnimationName
            """)[0]);
    }
}
