/*
 * Registers the abstract BaseTask with the script bindings, without a constructor: scripts create
 * tasks through a concrete type such as SingleTask.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Scheduling;

public static class BaseTaskBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<BaseTask>("BaseTask", c =>
        {
            c.Method(nameof(BaseTask.DoTask), (BaseTask t) => t.DoTask());
            // The callback defaults to null, so calling OnComplete with no argument clears one set
            // earlier.
            c.Method(nameof(BaseTask.OnComplete), (BaseTask t, Action? callback) => t.OnComplete(callback)).Defaults((Action?)null);
            c.Method(nameof(BaseTask.PercentComplete), (BaseTask t) => t.PercentComplete());
            c.Field(nameof(BaseTask.task), t => t.task, (t, v) => t.task = v);
            c.Field(nameof(BaseTask.onComplete), t => t.onComplete, (t, v) => t.onComplete = v);
            c.Field(nameof(BaseTask.isComplete), t => t.isComplete, (t, v) => t.isComplete = v);
        });
    }
}
