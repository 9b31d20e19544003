/*
 * Checks how `CoroutineManager` keeps its registry of named routines: when a name is taken, freed
 * and reused. Routines run on the headless engine of the base class, which moves on only when a
 * test calls `Step`. A routine runs up to its first yield inside `StartCoroutine` itself, so
 * entries can reach `trace` before any step. Most tests compare that list, the handles and the log
 * with what the registry says.
 */
using System.Collections;
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Host.Tests.Scheduling;

public sealed class CoroutineManagerTests : HostTestRuntime
{
    private readonly List<string> trace = [];

    /// <summary>
    /// After its start the routine needs `frames` steps to reach its end entry. With 0 it never
    /// yields and finishes inside the call that starts it.
    /// </summary>
    private IEnumerator Frames(string name, int frames)
    {
        trace.Add(name + " start");
        for (int i = 0; i < frames; i++)
            yield return null;
        trace.Add(name + " end");
    }

    [Fact]
    public void A_second_start_under_one_name_stops_the_first_and_keeps_the_name()
    {
        var manager = CoroutineManager.Instance;
        var first = manager.StartCoroutine("A", Frames("first", 2));
        var second = manager.StartCoroutine("A", Frames("second", 5));

        Assert.True(first.IsDone);
        // Three steps are more than the first routine's two frames, so its end entry would show
        // here if it were still running.
        Step(3);
        // The first never resumes, so it cannot take the name away from the second.
        Assert.Equal(["first start", "second start"], trace);
        Assert.True(manager.IsCoroutineRunning("A"));

        Step(3);
        Assert.True(second.IsDone);
        Assert.False(manager.IsCoroutineRunning("A"));
        Assert.Empty(LogSink.Entries);
    }

    [Fact]
    public void Stopping_a_name_whose_routine_ended_logs_the_engine_warning_and_changes_nothing()
    {
        var manager = CoroutineManager.Instance;
        manager.StartCoroutine("A", Frames("a", 1));
        manager.StartCoroutine("B", Frames("b", 10));
        Step(2);
        Assert.False(manager.IsCoroutineRunning("A"));

        manager.StopCoroutine("A");
        // Completing an unknown name is silent, unlike stopping one: the log below holds the
        // warning for 'A' alone.
        manager.CompleteCoroutine("nobody");

        Assert.Equal([(LogLevel.Warning, "Coroutine with name 'A' not found.")], LogSink.Entries);
        Assert.True(manager.IsCoroutineRunning("B"));
    }

    /// <summary>
    /// The yield moves the failure into a later step, so that the name is registered before the
    /// routine throws.
    /// </summary>
    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("failed on purpose");
    }

    [Fact]
    public void A_named_routine_that_fails_leaves_the_registry_too()
    {
        var manager = CoroutineManager.Instance;
        manager.StartCoroutine("F", Failing());
        Assert.True(manager.IsCoroutineRunning("F"));
        Step(2);

        Assert.False(manager.IsCoroutineRunning("F"));
        // The stop is made only to draw the "not found" warning, a second proof that the failure
        // removed the name.
        manager.StopCoroutine("F");
        Assert.Equal("Coroutine with name 'F' not found.", LogSink.Messages(LogLevel.Warning).Single());
        Assert.Contains("failed on purpose", LogSink.Messages(LogLevel.Error).Single());
    }

    [Fact]
    public void A_named_routine_that_never_waits_leaves_no_name_behind()
    {
        var manager = CoroutineManager.Instance;
        // The routine is over before `StartCoroutine` returns, so the manager must not leave the
        // name registered for a routine that can no longer end and free it.
        manager.StartCoroutine("now", Frames("now", 0));
        Assert.Equal(["now start", "now end"], trace);
        Assert.False(manager.IsCoroutineRunning("now"));
    }

    [Fact]
    public void Stop_by_routine_object_or_complete_by_name_keep_their_hands_off_the_other()
    {
        var manager = CoroutineManager.Instance;
        var routine = Frames("r", 10);
        var handle = manager.StartCoroutine(routine);
        // Stopping works by the identity of the enumerator, so this must be the very object that
        // was started.
        manager.StopCoroutine(routine);
        Assert.True(handle.IsDone);

        // CompleteCoroutine forgets the name but the routine keeps running; a later start may reuse the name.
        manager.StartCoroutine("A", Frames("old", 2));
        manager.CompleteCoroutine("A");
        Assert.False(manager.IsCoroutineRunning("A"));
        manager.StartCoroutine("A", Frames("new", 10));
        // Four steps carry the old routine past its end. Its ending must not free the name, which
        // by now belongs to the new one.
        Step(4);
        Assert.Contains("old end", trace);
        Assert.True(manager.IsCoroutineRunning("A"));
    }

    [Fact]
    public void A_destroyed_manager_is_replaced_by_a_fresh_one_with_an_empty_registry()
    {
        var first = CoroutineManager.Instance;
        first.StartCoroutine("A", Frames("a", 10));
        Assert.Same(first, CoroutineManager.Instance);
        Assert.Equal("CoroutineManager", first.SceneObject.Name);
        Assert.True(first.SceneObject.IsKept);

        // Destroying the scene object, with "A" still running on it, is what makes `Instance`
        // build another manager.
        EngineObject.DestroyNow(first.SceneObject);
        var second = CoroutineManager.Instance;

        Assert.NotSame(first, second);
        Assert.False(second.IsCoroutineRunning("A"));
    }

    [Fact]
    public void WaitAll_starts_every_routine_during_the_call_and_waits_for_the_last()
    {
        var manager = CoroutineManager.Instance;
        var all = manager.WaitAll([Frames("x", 3), Frames("y", 1)]);
        // Nothing has iterated `all` yet, so the routines were started by the `WaitAll` call and
        // not by the first `MoveNext`.
        Assert.Equal(["x start", "y start"], trace);

        manager.StartCoroutine(Waiter(all));
        // The waiter resumes in the same step in which "x", the longer routine, ends: three steps
        // cover its three frames and the "all done" entry.
        Step(3);
        Assert.Equal(["x start", "y start", "y end", "x end", "all done"], trace);

        trace.Clear();
        var none = manager.WaitAll([]);
        // With nothing to wait for, the enumerator is finished at once and costs no frame.
        Assert.False(none.MoveNext());
    }

    private IEnumerator Waiter(IEnumerator inner)
    {
        yield return inner;
        trace.Add("all done");
    }
}
