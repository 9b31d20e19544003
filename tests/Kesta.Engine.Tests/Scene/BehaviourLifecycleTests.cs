/*
 * Checks when the runtime calls a behaviour's callbacks: their order within a frame, how fixed
 * steps follow the clock, and what disabling, throwing, pausing, quitting and destroying do to
 * them. Tests add recorders through Add, which write "tag:callback" entries to one journal, then
 * drive frames with Step and compare the journal with the expected list. Clearing the journal
 * between steps limits a comparison to the callbacks since then. A recorder's OnCall hook lets a
 * test act from inside a callback, while the runtime is still walking its behaviours.
 */
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Scene;

public sealed class BehaviourLifecycleTests : EngineFixture
{
    /// <summary>
    /// Shared by the recorders of a test, so the order of entries also shows the order between
    /// behaviours. xUnit constructs the class anew for each test case, so it starts empty.
    /// </summary>
    private readonly List<string> journal = [];

    private Recorder Add(SceneObject so, string tag) => new RecorderFactory(journal, tag).AddTo(so);

    [Fact]
    public void CallbackOrderOnAddWithinAFrameAndAcrossTheFirstFrame()
    {
        var so = new SceneObject("a");
        Add(so, "a");
        Assert.Equal(["a:Created", "a:Enabled"], journal);
        journal.Clear();

        Step(); // the first frame has no elapsed time, so no fixed step
        Assert.Equal(["a:FirstFrame", "a:Frame", "a:AfterFrame", "a:Gui"], journal);
        journal.Clear();

        Step(); // 0.02 s: one fixed step, before the frame callbacks
        Assert.Equal(["a:Fixed", "a:Frame", "a:AfterFrame", "a:Gui"], journal);
    }

    [Fact]
    public void BehavioursAreCalledInTheOrderTheyCameToLifeAndLateComersStartNextFrame()
    {
        var first = new SceneObject("first");
        Add(first, "x");
        var second = new SceneObject("second");
        var y = Add(second, "y");
        // Adds z from inside y's first Frame callback. Without the FrameCount check the following
        // frame would add another z.
        y.OnCall = (self, what) =>
        {
            if (what == "Frame" && Runtime.Time.FrameCount == 1)
                Add(second, "z");
        };
        Step();
        journal.Clear();
        Step();
        // z has no Fixed entry because the fixed step comes before the point in the frame where z
        // gets its FirstFrame. One kind of callback goes through x, y and z before the next kind
        // starts.
        Assert.Equal(
            ["x:Fixed", "y:Fixed", "z:FirstFrame", "x:Frame", "y:Frame", "z:Frame", "x:AfterFrame", "y:AfterFrame", "z:AfterFrame", "x:Gui", "y:Gui", "z:Gui"],
            journal);
    }

    /// <summary>
    /// The first frame adds no time, so the count is (frames - 1) * frame * scale / fixedStep,
    /// rounded down: 4 * 0.05 / 0.02 gives 10, and a scale of 2 makes it 20. In the last case the
    /// one counted frame is cut from 1 s to 0.333 s, and 0.333 / 0.02 = 16.67 leaves 16 steps.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.02, 1f, 5, 10)]
    [InlineData(0.01, 0.02, 1f, 11, 5)]
    [InlineData(0.02, 0.02, 1f, 51, 50)]
    [InlineData(0.05, 0.02, 0f, 5, 0)]
    [InlineData(0.05, 0.02, 2f, 5, 20)]
    [InlineData(1.0, 0.02, 1f, 2, 16)] // a one-second stall is capped at a third of a second
    public void FixedStepCountFollowsTheAccumulatedFrameTime(double frame, float fixedStep, float scale, int frames, int expected)
    {
        Clock.Step = frame;
        Runtime.Time.FixedDeltaTime = fixedStep;
        Runtime.Time.TimeScale = scale;
        var r = Add(new SceneObject("a"), "a");
        Step(frames);
        Assert.Equal(expected, journal.Count(j => j == "a:Fixed"));
    }

    [Fact]
    public void TimeInsideAFixedStepIsTheFixedStepsTime()
    {
        var r = Add(new SceneObject("a"), "a");
        var seen = new List<(float Dt, double T)>();
        r.OnCall = (_, what) =>
        {
            if (what == "Fixed")
                seen.Add((GameTime.DeltaTime, GameTime.Time));
        };
        // The second frame brings 0.05 s, enough for fixed steps at 0.02 and 0.04; the 0.01 s left
        // over is too little for a third.
        Clock.Step = 0.05;
        Step(2);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.Equal(0.02f, s.Dt));
        Assert.Equal(0.02, seen[0].T, 5);
        Assert.Equal(0.04, seen[1].T, 5);
        // Outside the fixed steps DeltaTime is the frame's own length again.
        Assert.Equal(0.05f, GameTime.DeltaTime, 5);
    }

    [Fact]
    public void PauseFocusAndQuitReachLiveBehavioursOnce()
    {
        var r = Add(new SceneObject("a"), "a");
        var disabled = Add(new SceneObject("b"), "b");
        disabled.Enabled = false;
        Step();
        journal.Clear();
        var app = Runtime.Application;
        // Nullable, so that an event that is never raised fails the check below: Assert.False does
        // not accept null.
        bool? raised = null;
        app.Paused += p => raised = p;
        app.ReportPause(true);
        app.ReportPause(true); // repeats are not news
        app.ReportFocus(false);
        app.ReportPause(false);
        Assert.Equal(["a:Pause True", "a:Focus False", "a:Pause False"], journal);
        Assert.False(raised);

        journal.Clear();
        // Quit only requests the end. The Quitting handler is added after this call and still
        // runs, because the next Step raises the event: it completes the frame's callbacks,
        // reports Quit and returns false.
        app.Quit();
        bool quitEvent = false;
        app.Quitting += () => quitEvent = true;
        Assert.False(Runtime.Step());
        // Fixed entries are filtered out, so the check does not depend on how many fixed steps
        // this frame had.
        Assert.Equal(["a:Frame", "a:AfterFrame", "a:Gui", "a:Quit"], journal.Where(j => !j.EndsWith("Fixed")).ToArray());
        Assert.True(quitEvent && Runtime.HasQuit);
        Assert.False(Runtime.Step());
        Assert.Equal(0, Runtime.Run(10));
    }

    [Fact]
    public void InactiveObjectsAndDisabledBehavioursGetNoFrameCallbacks()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var c = Add(child, "c"); // added below an inactive parent: not even created yet
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Step(3);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["c:Created", "c:Enabled"], journal);
        Step();
        journal.Clear();

        c.Enabled = false;
        Step(2);
        Assert.Equal(["c:Disabled"], journal);
        journal.Clear();

        // The three changes leave one entry each, in this order, ahead of the entries from the
        // step.
        c.Enabled = true;
        child.SetActive(false);
        child.SetActive(true);
        Step();
        // Back to life without a second first frame.
        Assert.Equal(["c:Enabled", "c:Disabled", "c:Enabled", "c:Fixed", "c:Frame", "c:AfterFrame", "c:Gui"], journal);
    }

    /// <summary>
    /// a's Frame callback takes b out while the runtime is in the middle of the Frame walk. b comes
    /// after a, so its turn is still ahead and must be skipped, as must its AfterFrame. c, behind
    /// b, must still be reached, even when b's object has been destroyed on the spot.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy-now")]
    public void ABehaviourSwitchedOffEarlierInTheSameWalkIsNotCalled(string how)
    {
        var a = Add(new SceneObject("a"), "a");
        var b = Add(new SceneObject("b"), "b");
        var c = Add(new SceneObject("c"), "c");
        Step();
        a.OnCall = (_, what) =>
        {
            if (what != "Frame")
                return;
            switch (how)
            {
                case "disable": b.Enabled = false; break;
                case "deactivate": b.SceneObject.SetActive(false); break;
                default: EngineObject.DestroyNow(b.SceneObject); break;
            }
        };
        journal.Clear();
        Step();
        Assert.DoesNotContain("b:Frame", journal);
        Assert.DoesNotContain("b:AfterFrame", journal);
        Assert.Contains("c:Frame", journal);
        Assert.Contains("c:AfterFrame", journal);
        // With the hook gone, one more frame shows that b stays out and that a and c are called
        // once each.
        a.OnCall = null;
        journal.Clear();
        Step();
        Assert.Equal(["a:Frame", "c:Frame"], journal.Where(j => j.EndsWith(":Frame")));
    }

    private sealed class Thrower : ScriptBehaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("frame fault");
        protected override void OnCreated() => throw new ArgumentException("created fault");
    }

    [Fact]
    public void AnExceptionInOneBehaviourIsLoggedInFullAndTheOthersRun()
    {
        // One recorder goes before the faulty behaviour and one after it, to show that the walk
        // carries on past the exception.
        Add(new SceneObject("before"), "a");
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        Add(new SceneObject("after"), "b");
        Step(2);
        Assert.Equal(2, journal.Count(j => j == "a:Frame"));
        Assert.Equal(2, journal.Count(j => j == "b:Frame"));
        // The fault in OnCreated is logged once, and the component stays enabled, so OnFrame
        // throws in both frames: 1 + 2 = 3.
        Assert.Equal(3, Errors.Count);
        Assert.Contains("created fault", Errors[0]);
        Assert.All(Errors.Skip(1), e => Assert.Contains("System.InvalidOperationException: frame fault", e));
        Assert.All(Errors.Skip(1), e => Assert.Contains("Thrower.OnFrame", e));
        Assert.True(bad.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithChildrenAndDelays()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = Add(parent, "p");
        var c = Add(child, "c");
        p.OnCall = (_, what) =>
        {
            if (what == "Frame")
            {
                EngineObject.Destroy(parent);
                Assert.True(EngineObject.IsAlive(parent)); // not yet
            }
        };
        Step();
        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(c));
        Assert.True(parent.IsDestroyed);
        Assert.False(EngineObject.IsAlive(null));
        // Children go first, so that a child's last callbacks still see its parent alive.
        Assert.Equal(["c:Disabled", "c:Destroyed", "p:Disabled", "p:Destroyed"], journal.SkipWhile(j => j != "c:Disabled").ToArray()[..4]);
        Assert.DoesNotContain(Runtime.Scenes.ActiveScene.RootObjects, o => o == parent);
        Assert.Null(SceneObject.Find("child"));

        var late = new SceneObject("late");
        EngineObject.Destroy(late, 0.1f);
        Step(4); // 0.08 s later
        Assert.True(EngineObject.IsAlive(late));
        // The fifth step brings the total to 0.1 s, when the delay is up.
        Step();
        Assert.False(EngineObject.IsAlive(late));
    }

    [Fact]
    public void DestroyingAComponentRemovesOnlyThatComponent()
    {
        var so = new SceneObject("a");
        var r = Add(so, "a");
        var h = so.AddComponent<Host>();
        EngineObject.Destroy(r);
        Step();
        Assert.False(EngineObject.IsAlive(r));
        Assert.True(EngineObject.IsAlive(so));
        Assert.Null(so.GetComponent<Recorder>());
        // The transform is itself a component and comes first in the list. It cannot be destroyed
        // apart from its object, so DestroyNow on it throws.
        Assert.Equal([so.Transform, h], so.Components);
        Assert.Contains("a:Destroyed", journal);
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyNow(so.Transform));
    }

    /// <summary>Adds a recorder whose journal is in place before its OnCreated runs.</summary>
    private sealed class RecorderFactory(List<string> journal, string tag)
    {
        /// <summary>
        /// Carries the journal and tag into PreparedRecorder's constructor, since AddComponent
        /// creates the component and is given no constructor arguments. Setting them after
        /// AddComponent returns would be too late, because on an active object OnCreated has run by
        /// then. Thread-static, so tests running in parallel on other threads have their own value.
        /// </summary>
        [ThreadStatic] private static (List<string> Journal, string Tag)? pending;

        public Recorder AddTo(SceneObject so)
        {
            pending = (journal, tag);
            try
            {
                return so.AddComponent<PreparedRecorder>();
            }
            finally
            {
                // Cleared even when AddComponent throws, so a later construction on this thread
                // cannot pick up an old journal.
                pending = null;
            }
        }

        private sealed class PreparedRecorder : Recorder
        {
            /// <summary>
            /// Runs inside AddComponent, while pending is still set. The values are stored in the
            /// instance, so they are still there when OnCreated runs later, as it does below an
            /// inactive parent.
            /// </summary>
            public PreparedRecorder()
            {
                if (pending is { } p)
                {
                    Journal = p.Journal;
                    Tag = p.Tag;
                }
            }
        }
    }
}
