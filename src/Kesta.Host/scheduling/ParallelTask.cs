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
            coroutines.Add(WrapCoroutine(task.task, task.onComplete));
        yield return CoroutineManager.Instance.WaitAll(coroutines.ToArray());
        tasks.Clear();
        coroutines.Clear();
    }

    private void OnError(string error) => XDebug.LogError(error);
}
