using System.Collections;

/// <summary>One routine plus an optional completion callback; running it is the batch's job.</summary>
public abstract class BaseTask : ITask
{
    /// <summary>The work; a task left without one (nil from a script) fails when its batch runs it, like a task that raises.</summary>
    public IEnumerator? task;
    public Action? onComplete;

    /// <summary>Left for scripts to set; the host never does, so <see cref="PercentComplete"/> stays 0 unless they do.</summary>
    public bool isComplete;

    protected BaseTask(IEnumerator? task) => this.task = task;

    public virtual void DoTask()
    {
    }

    public void OnComplete(Action? callback) => onComplete = callback;

    public virtual float PercentComplete() => isComplete ? 1f : 0f;
}
