/*
 * Pins down in which frame a routine resumes, for each kind of wait, and how routines end. Tests
 * start iterators on a shared host component, advance the runtime with Step, and compare a log
 * whose entries carry the frame number after the @. Starting a routine runs its first step at
 * once; afterwards the scheduler steps routines once per frame in the order they were started.
 * Many expected strings depend on that order, so swapping two StartRoutine calls can change the
 * result.
 */
using System.Collections;
using Kesta.Engine.Scene;
using Kesta.Engine.Scheduling;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Scheduling;

public sealed class SchedulerTests : EngineFixture
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the log and host start fresh each
    /// time.
    /// </summary>
    private readonly List<string> log = [];
    private readonly Host host;

    public SchedulerTests() => host = new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Writes count + 1 entries, one per frame: Frames("a", 2) started in frame 0 gives a0@0, a1@1
    /// and aend@2.
    /// </summary>
    private IEnumerator Frames(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}@{Runtime.Time.FrameCount}");
            yield return null;
        }
        log.Add($"{name}end@{Runtime.Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideStartThenOncePerFrameInStartOrder()
    {
        host.StartRoutine(Frames("a", 2));
        host.StartRoutine(Frames("b", 1));
        // No frame has been stepped yet, so these entries can only come from inside StartRoutine.
        Assert.Equal(["a0@0", "b0@0"], log);
        Step(3);
        Assert.Equal(["a0@0", "b0@0", "a1@1", "bend@1", "aend@2"], log);
        Assert.Equal(0, Runtime.Scheduler.RunningCount);
    }

    [Fact]
    public void RoutineStartedDuringAFrameWaitsForTheNextFrame()
    {
        Step();
        host.StartRoutine(Frames("a", 1));
        Step();
        // Started between frames 1 and 2: its first wait is over in frame 2, never twice in the frame it started.
        Assert.Equal(["a0@1", "aend@2"], log);
    }

    /// <summary>
    /// Waits once on the given object and logs the frame of its return, which lets one helper serve
    /// every kind of wait.
    /// </summary>
    private IEnumerator Yielding(object wait)
    {
        yield return wait;
        log.Add($"resumed@{Runtime.Time.FrameCount}");
    }

    [Theory]
    // 0.02 s frames; the first frame has delta 0, so frame k starts at (k-1) x 0.02 x scale of scaled time.
    [InlineData(1f, false, 0.1f, 6)]
    [InlineData(0.5f, false, 0.1f, 11)]
    [InlineData(0.5f, true, 0.1f, 6)]
    [InlineData(0f, true, 0.1f, 6)]
    [InlineData(1f, false, 0f, 1)]
    public void TimeWaitsResumeInTheFirstFrameAtOrPastTheirEnd(float scale, bool real, float seconds, int expectedFrame)
    {
        // The scale is set before the routine starts, so it holds for the whole wait. For 0.1 s at
        // scale 0.5 each frame adds 0.01 s, which takes 10 frames after the first and resumes in
        // frame 11.
        Runtime.Time.TimeScale = scale;
        host.StartRoutine(Yielding(real ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds)));
        // Twelve frames go past the latest expected frame, 11, so a second resume would show up as
        // an extra log entry.
        Step(12);
        Assert.Equal([$"resumed@{expectedFrame}"], log);
    }

    [Fact]
    public void AsyncOperationResumesInTheFrameAfterItCompletes()
    {
        var op = new AsyncOperation();
        host.StartRoutine(Yielding(op));
        Step(3);
        Assert.Empty(log);
        // Completing between frames 3 and 4 does not run the routine by itself; the scheduler
        // notices on its next pass, in frame 4.
        op.Complete();
        Step();
        Assert.Equal(["resumed@4"], log);

        log.Clear();
        host.StartRoutine(Yielding(op));
        Assert.Equal(["resumed@4"], log); // already done: no wait at all
    }

    [Fact]
    public void WaitUntilResumesOnceTheConditionHolds()
    {
        bool ready = false;
        host.StartRoutine(Yielding(new WaitUntil(() => ready)));
        Step(2);
        // The condition turns true after frame 2 has run, so frame 3 is the first pass that can
        // see it.
        ready = true;
        Step();
        Assert.Equal(["resumed@3"], log);
    }

    /// <summary>
    /// Yielding an IEnumerator runs it as a nested routine: the inner one takes its first step
    /// immediately, and the outer one resumes in the step in which the inner one ends.
    /// </summary>
    private IEnumerator Outer()
    {
        log.Add("outer-before");
        yield return Inner();
        log.Add($"outer-after@{Runtime.Time.FrameCount}");
    }

    private IEnumerator Inner()
    {
        log.Add("inner-start");
        yield return null;
        log.Add($"inner-end@{Runtime.Time.FrameCount}");
    }

    [Fact]
    public void NestedRoutineRunsToItsEndThenTheOuterContinuesInTheSameStep()
    {
        host.StartRoutine(Outer());
        Assert.Equal(["outer-before", "inner-start"], log);
        Step();
        Assert.Equal(["outer-before", "inner-start", "inner-end@1", "outer-after@1"], log);
    }

    [Fact]
    public void WaitingOnAHandleResumesWhenItEndsAndAtOnceWhenItHasEnded()
    {
        // The worker must be started before its waiter, so that in frame 2 it has already ended
        // when the waiter is checked.
        var worker = host.StartRoutine(Frames("w", 2));
        host.StartRoutine(Yielding(worker));
        Step(2);
        // The worker ends in frame 2, earlier in the same pass than its waiter.
        Assert.Equal(["w0@0", "w1@1", "wend@2", "resumed@2"], log);

        // The worker has already ended, so the new waiter runs to its end inside StartRoutine,
        // still in frame 2.
        log.Clear();
        host.StartRoutine(Yielding(worker));
        Assert.Equal(["resumed@2"], log);
    }

    [Fact]
    public void WaiterStartedBeforeTheAwaitedRoutineResumesOneFrameLater()
    {
        // The gate holds the waiter back until worker is assigned; without it the first step would
        // read the variable while it is still null.
        var gate = new AsyncOperation();
        RoutineHandle? worker = null;
        IEnumerator Waiter()
        {
            yield return gate;
            yield return worker;
            log.Add($"waiter@{Runtime.Time.FrameCount}");
        }
        host.StartRoutine(Waiter());
        worker = host.StartRoutine(Frames("w", 1));
        // In frame 1 the waiter passes the gate and begins to wait on the worker, which ends later
        // in that same pass. The waiter's next check comes in frame 2.
        gate.Complete();
        Step(3);
        Assert.Equal(["w0@0", "wend@1", "waiter@2"], log);
    }

    [Fact]
    public void StopByHandleByRoutineAndAllRunFinallyBlocks()
    {
        // The finally block can only run once the try has been entered, which the first step
        // inside StartRoutine ensures.
        IEnumerator Guarded(string name)
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                log.Add(name + "-finally");
            }
        }
        var a = host.StartRoutine(Guarded("a"));
        var routineB = Guarded("b");
        host.StartRoutine(routineB);
        host.StartRoutine(Guarded("c"));
        host.StartRoutine(Guarded("d"));

        host.StopRoutine(a);
        // Stopping by iterator needs the very instance that was started; a second call to
        // Guarded("b") would create an unrelated routine.
        host.StopRoutine(routineB);
        Assert.True(a.IsDone);
        Assert.Equal(2, Runtime.Scheduler.RunningCount);
        // The remaining routines are stopped in start order, so c logs before d.
        host.StopAllRoutines();
        Assert.Equal(["a-finally", "b-finally", "c-finally", "d-finally"], log);
        Assert.Equal(0, Runtime.Scheduler.RunningCount);

        // Stopping with someone else's handle or an unknown routine does nothing.
        var other = new SceneObject("other").AddComponent<Host>();
        var h = other.StartRoutine(Guarded("e"));
        host.StopRoutine(h);
        host.StopRoutine(Guarded("x"));
        // The cast selects the handle overload, since a bare null would fit the iterator overload
        // too.
        host.StopRoutine((RoutineHandle?)null);
        Assert.False(h.IsDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutinesStopWhenTheirObjectIsDestroyedOrDeactivated(bool destroy)
    {
        var h = host.StartRoutine(Frames("a", 10));
        Step();
        // Deactivation stops the routine before its next step, while Destroy is deferred, which is
        // why the expected logs differ by a2@2.
        if (destroy)
            EngineObject.Destroy(host.SceneObject);
        else
            host.SceneObject.SetActive(false);
        Step(3);
        Assert.True(h.IsDone);
        // A destroy takes effect at the end of the frame, so the routine still steps in that frame.
        Assert.Equal(destroy ? ["a0@0", "a1@1", "a2@2"] : ["a0@0", "a1@1"], log);
    }

    [Fact]
    public void ParentDeactivationStopsRoutinesOfChildren()
    {
        var parent = new SceneObject("parent");
        host.Transform.SetParent(parent.Transform);
        var h = host.StartRoutine(Frames("a", 10));
        parent.SetActive(false);
        // No frame is stepped here, so the stop must happen inside SetActive. While its parent is
        // inactive the host also refuses new routines.
        Assert.True(h.IsDone);
        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(Frames("b", 1)));
    }

    [Fact]
    public void ExceptionIsLoggedOnceAndEndsTheWholeNestedChain()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom in step");
        }
        IEnumerator Middle()
        {
            yield return Failing();
            log.Add("middle-after");
        }
        IEnumerator Top()
        {
            yield return Middle();
            log.Add("top-after");
        }
        // Start order matters: the watcher comes after top, so it sees the failure in the same
        // frame 1 pass. The bystander shows that one failing routine does not disturb the others.
        var top = host.StartRoutine(Top());
        var watcher = host.StartRoutine(Yielding(top));
        var bystander = host.StartRoutine(Frames("b", 3));
        Step(4);

        // Three nested levels unwind, yet a single error is logged, and the exception is kept on
        // the outermost handle.
        var error = Assert.Single(Errors);
        Assert.Contains("boom in step", error);
        Assert.Contains("Failing", error); // the full text, with the stack trace
        Assert.True(top.IsDone);
        Assert.IsType<InvalidOperationException>(top.Error);
        Assert.DoesNotContain("middle-after", log);
        Assert.DoesNotContain("top-after", log);
        Assert.Contains("resumed@1", log); // a routine waiting on the failed handle sees it ended
        Assert.True(watcher.IsDone && bystander.IsDone && bystander.Error is null);
    }

    [Fact]
    public void ExceptionInTheFirstStepEndsTheRoutineInsideStart()
    {
        IEnumerator Bad()
        {
            throw new FormatException("first step");
#pragma warning disable CS0162
            // This unreachable yield turns Bad into an iterator. Without it the exception would be
            // thrown by the call to Bad itself, before StartRoutine is entered.
            yield break;
#pragma warning restore CS0162
        }
        var h = host.StartRoutine(Bad());
        Assert.True(h.IsDone);
        Assert.Single(Errors);
    }

    [Fact]
    public void ARoutineCanStopItselfAndOthersFromItsOwnStep()
    {
        RoutineHandle? self = null;
        RoutineHandle? victim = null;
        IEnumerator Killer()
        {
            yield return null;
            host.StopRoutine(victim);
            // Stopping itself does not cut the running step short: the body goes on to its next
            // yield and is then not resumed, so after-stop is logged but never is not.
            host.StopRoutine(self);
            log.Add("after-stop");
            yield return null;
            log.Add("never");
        }
        self = host.StartRoutine(Killer());
        victim = host.StartRoutine(Frames("v", 5));
        Step(3);
        // The victim was started after the killer, so it is stopped in frame 1 before its own turn
        // and logs only its first step.
        Assert.Equal(["v0@0", "after-stop"], log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void NullAndCachedWaitsAllocateNothingPerFrame()
    {
        // A single wait object is shared by all timed loops, so the loops themselves create
        // nothing while running.
        var wait = new WaitSeconds(0.01f);
        IEnumerator Loop(bool timed)
        {
            while (true)
                yield return timed ? wait : null;
        }
        for (int i = 0; i < 200; i++)
            host.StartRoutine(Loop(i % 2 == 0));
        // The warm-up frames let one-time costs, such as compilation and growing buffers, happen
        // before the measurement starts.
        Step(50);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
