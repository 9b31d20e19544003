using System.Collections;

/// <summary>One routine plus an optional completion callback; running it is the batch's job.</summary>
public abstract class BaseTask : ITask
{
    public IEnumerator task;
    public Action? onComplete;

    /// <summary>Left for scripts to set; the host never does, so <see cref="PercentComplete"/> stays 0 unless they do.</summary>
    public bool isComplete;

    protected BaseTask(IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(task);
        this.task = task;
    }

    public virtual void DoTask()
    {
    }

    public void OnComplete(Action? callback) => onComplete = callback;

    public virtual float PercentComplete() => isComplete ? 1f : 0f;
}
