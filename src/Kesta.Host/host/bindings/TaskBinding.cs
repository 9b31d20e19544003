/*
 * Registers the task types for Lua. The running and completion members are bound on BaseTask,
 * SingleTask adds only a constructor that takes the enumerator to run, and ParallelTask adds
 * collecting tasks and starting them with a callback.
 */
using System.Collections;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>Scripts build and run task batches as <c>CS.SingleTask</c> and <c>CS.ParallelTask</c>.</summary>
public static class TaskBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<BaseTask>("BaseTask", c =>
        {
            c.Method(nameof(BaseTask.DoTask), (BaseTask t) => t.DoTask());
            // The callback may be null here, as in ParallelTask's DoTask below.
            c.Method(nameof(BaseTask.OnComplete), (BaseTask t, Action? callback) => t.OnComplete(callback));
            c.Method(nameof(BaseTask.PercentComplete), (BaseTask t) => t.PercentComplete());
            // These three fields have setters, so a script can overwrite a task's state directly.
            c.Field(nameof(BaseTask.task), t => t.task, (t, v) => t.task = v);
            c.Field(nameof(BaseTask.onComplete), t => t.onComplete, (t, v) => t.onComplete = v);
            c.Field(nameof(BaseTask.isComplete), t => t.isComplete, (t, v) => t.isComplete = v);
        });
        bindings.Class<SingleTask>("SingleTask", c => c.Constructor((IEnumerator task) => new SingleTask(task)));
        bindings.Class<ParallelTask>("ParallelTask", c =>
        {
            c.Constructor(() => new ParallelTask());
            c.Method(nameof(ParallelTask.AddTask), (ParallelTask p, BaseTask task) => p.AddTask(task));
            c.Method(nameof(ParallelTask.DoTask), (ParallelTask p, Action? onComplete) => p.DoTask(onComplete));
            // Only getters are given, so scripts can read these two fields but not replace them.
            c.Field(nameof(ParallelTask.tasks), p => p.tasks);
            c.Field(nameof(ParallelTask.coroutines), p => p.coroutines);
        });
    }
}
