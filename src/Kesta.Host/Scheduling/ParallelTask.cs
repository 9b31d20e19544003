using System.Collections;

/// <summary>
/// Runs a batch of tasks at once and calls one callback when all have ended, failed or not. A failing task
/// is logged and counts as ended, so it never holds up the batch.
/// </summary>
public class ParallelTask
{
    public List<BaseTask> tasks = new();
    public List<IEnumerator> coroutines = new();

    public void AddTask(BaseTask task) => tasks.Add(task);

    /// <summary>Returns at once; must not be called again before <paramref name="onComplete"/> has run.</summary>
    public void DoTask(Action? onComplete) =>
        CoroutineManager.Instance.StartCoroutine(WrapCoroutine(DoAllTask(), onComplete));

    private IEnumerator WrapCoroutine(IEnumerator routine, Action? callback)
    {
        yield return new CatchableEnumerator(routine, OnError);
        callback?.Invoke();
    }

    private IEnumerator DoAllTask()
    {
        foreach (var task in tasks)
            coroutines.Add(WrapCoroutine(task.task ?? NoRoutine(), task.onComplete));
        // The scheduler runs a routine's first steps inside the call that starts it, and an empty wait ends at its
        // first step: without this pass an empty batch would call back inside DoTask, before its caller is ready.
        if (coroutines.Count == 0)
            yield return null;
        yield return CoroutineManager.Instance.WaitAll(coroutines.ToArray());
        tasks.Clear();
        coroutines.Clear();
    }

    // Raised inside the catching wrapper, so a task without a routine is logged and ends like any failing task.
    private static IEnumerator NoRoutine()
    {
        throw new InvalidOperationException("The task has no routine to run (its task is nil).");
#pragma warning disable CS0162 // the yield makes this an iterator, so the error is raised when the batch runs it
        yield break;
#pragma warning restore CS0162
    }

    private void OnError(string error) => XDebug.LogError(error);
}
