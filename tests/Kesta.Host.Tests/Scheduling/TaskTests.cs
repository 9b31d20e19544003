/*
 * Checks how tasks run in a batch and how failures inside routines are reported. `ParallelTask`
 * runs the routine of each added task, calls that task's callback when it ends, failed or not, and
 * calls the batch callback last. `CatchableEnumerator` wraps a routine, catches what it or a
 * routine nested in it throws, and passes the text to a callback, so the scheduler does not see
 * the exception. Tests start the work, move the engine with `Step`, and then compare `trace`, the
 * reports and the log.
 */
using System.Collections;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Host.Tests.Scheduling;

public sealed class TaskTests : HostTestRuntime
{
    private readonly List<string> trace = [];

    /// <summary>
    /// The failure comes before the "worked" entry, so a failed task shows only its callback in
    /// `trace`.
    /// </summary>
    private IEnumerator Work(string name, int frames, bool fail = false)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
        if (fail)
            throw new InvalidOperationException(name + " broke");
        trace.Add(name + " worked");
    }

    private SingleTask Task(string name, int frames, bool fail = false)
    {
        var task = new SingleTask(Work(name, frames, fail));
        task.OnComplete(() => trace.Add(name + " callback"));
        return task;
    }

    [Fact]
    public void One_failing_task_of_three_gives_one_error_line_three_task_callbacks_and_one_batch_callback()
    {
        var batch = new ParallelTask();
        batch.AddTask(Task("t1", 3));
        batch.AddTask(Task("t2", 1, fail: true));
        batch.AddTask(Task("t3", 2));
        // The counts are read when the callback runs, so the "0 0" expected below means that the
        // batch has emptied both collections before calling back.
        batch.DoTask(() => trace.Add($"batch callback {batch.tasks.Count} {batch.coroutines.Count}"));

        Step(6);

        // Task callbacks come in the order the tasks end; the failure is logged before its own callback.
        Assert.Equal(["t2 callback", "t3 worked", "t3 callback", "t1 worked", "t1 callback", "batch callback 0 0"], trace);
        var error = Assert.Single(LogSink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("System.InvalidOperationException: t2 broke", error.Message);
        // An error thrown by the program's own code keeps its stack trace, which names the
        // routine.
        Assert.Contains(nameof(Work), error.Message);
    }

    [Fact]
    public void An_empty_batch_calls_back_after_its_empty_wait_without_a_log_line()
    {
        int calls = 0;
        var batch = new ParallelTask();
        batch.DoTask(() => calls++);
        // The batch's wait is the scheduler's to run, even when there is nothing to wait for.
        Assert.Equal(0, calls);
        Step(2);
        Assert.Equal(1, calls);
        Assert.Empty(LogSink.Entries);

        // Reusable once idle.
        batch.AddTask(Task("again", 1));
        // A batch may be run without a callback. The task's own callback still comes.
        batch.DoTask(null);
        Step(2);
        Assert.Equal(["again worked", "again callback"], trace);
    }

    /// <summary>
    /// Each level yields the next as a nested routine, and the third throws after its first frame.
    /// The "after" entries would show a level that carried on although the one inside it had
    /// failed.
    /// </summary>
    private IEnumerator Level(int depth)
    {
        trace.Add("enter " + depth);
        yield return null;
        if (depth == 3)
            throw new ArgumentException("innermost at depth 3");
        yield return Level(depth + 1);
        trace.Add("after " + depth);
    }

    [Fact]
    public void An_error_three_routines_deep_is_reported_once_with_the_innermost_text_and_ends_every_level()
    {
        var reports = new List<string>();
        var wrapper = new CatchableEnumerator(Level(1), reports.Add);
        var handle = CoroutineManager.Instance.StartCoroutine(wrapper);

        Step(8);

        Assert.True(handle.IsDone);
        Assert.Equal(["enter 1", "enter 2", "enter 3"], trace);
        var report = Assert.Single(reports);
        Assert.StartsWith("System.ArgumentException: innermost at depth 3", report);
        // The flag is read on the outermost wrapper, although the exception was thrown two levels
        // further in.
        Assert.True(wrapper.subExceptionCatched);
        // The engine never saw it: the wrappers caught it, so the scheduler logged nothing.
        Assert.Empty(LogSink.Entries);
    }

    private static IEnumerator Throws(Exception e)
    {
        yield return null;
        throw e;
    }

    /// <summary>
    /// Failures of content, disk, network and scripts are reported by message, without a stack
    /// trace. The short type name goes in front and a line break in the message becomes a literal
    /// \n. The Lua error is different: it has no type name, and its own traceback follows on real
    /// lines.
    /// </summary>
    public static TheoryData<Exception, string> OutsideFailures() => new()
    {
        { new Kesta.Content.ContentException("catalog.json: not valid JSON: '<' is an invalid start of a value"), "ContentException: catalog.json: not valid JSON: '<' is an invalid start of a value" },
        { new IOException("No space left on device : '/data/cache/x.part'\nsecond line"), "IOException: No space left on device : '/data/cache/x.part'\\nsecond line" },
        { new HttpRequestException("The SSL connection could not be established"), "HttpRequestException: The SSL connection could not be established" },
        { new Kesta.Lua.LuaException("Main.lua:3: attempt to index a nil value", "stack traceback:\n\tMain.lua:3: in function 'Start'"), "Main.lua:3: attempt to index a nil value\nstack traceback:\n\tMain.lua:3: in function 'Start'" },
    };

    [Theory]
    [MemberData(nameof(OutsideFailures))]
    public void A_failure_from_outside_is_reported_without_dotnet_frames(Exception failure, string expected)
    {
        var reports = new List<string>();
        // The extra level makes the failure come from a nested routine, so the text must also
        // survive the way up.
        CoroutineManager.Instance.StartCoroutine(new CatchableEnumerator(Level2(Throws(failure)), reports.Add));

        Step(4);

        Assert.Equal(expected, Assert.Single(reports));
    }

    private static IEnumerator Level2(IEnumerator inner)
    {
        yield return inner;
    }

    private IEnumerator YieldsOwnWrapper(Action<string> own)
    {
        yield return new CatchableEnumerator(Work("inner", 1, fail: true), own);
    }

    [Fact]
    public void A_wrapper_yielded_by_the_routine_keeps_its_callback_and_also_reports_upward()
    {
        var own = new List<string>();
        var outer = new List<string>();
        CoroutineManager.Instance.StartCoroutine(new CatchableEnumerator(YieldsOwnWrapper(own.Add), outer.Add));
        Step(4);
        Assert.Single(own);
        // Both lists hold the same single text: the inner wrapper's callback does not use up the
        // error, and the outer one does not add to it.
        Assert.Equal(own, outer);
    }

    [Fact]
    public void Plain_tasks_do_nothing_on_their_own_and_report_progress_only_from_their_flag()
    {
        var task = Task("solo", 0);
        // Even a routine of zero frames leaves no entry, so `DoTask` on a single task does not run
        // it. Progress is 0 or 1 and follows `isComplete` alone.
        task.DoTask();
        Assert.Empty(trace);
        Assert.Equal(0f, task.PercentComplete());
        task.isComplete = true;
        Assert.Equal(1f, task.PercentComplete());
    }

    [Fact]
    public void A_task_without_a_routine_fails_like_a_failing_task_whether_made_so_or_set_so()
    {
        // The constructor accepts the null, and so does the `task` setter below. The error appears
        // only when the batch runs the task.
        var made = new SingleTask(null!);
        made.OnComplete(() => trace.Add("made callback"));
        var set = Task("set", 1);
        set.task = null!;
        var batch = new ParallelTask();
        batch.AddTask(made);
        batch.AddTask(set);
        batch.AddTask(Task("fine", 1));
        batch.DoTask(() => trace.Add("batch callback"));

        Step(4);

        // Tasks without a routine have no frame to wait for, so their callbacks come before the
        // one-frame task finishes, and they do not hold up the batch.
        Assert.Equal(["made callback", "set callback", "fine worked", "fine callback", "batch callback"], trace);
        Assert.Equal(2, LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("has no routine")));
        Assert.Equal(2, LogSink.Entries.Count);
    }
}
