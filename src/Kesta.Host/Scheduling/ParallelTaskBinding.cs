/*
 * Exposes ParallelTask to scripts, which construct a batch, add tasks and start it with DoTask,
 * whose callback may be left out.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Scheduling;

public static class ParallelTaskBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<ParallelTask>("ParallelTask", c =>
        {
            c.Constructor(() => new ParallelTask());
            c.Method(nameof(ParallelTask.AddTask), (ParallelTask p, BaseTask task) => p.AddTask(task));
            c.Method(nameof(ParallelTask.DoTask), (ParallelTask p, Action? onComplete) => p.DoTask(onComplete)).Defaults((Action?)null);
            // Null is refused here because AddTask and the batch routine use the list unchecked;
            // to empty a batch, assign an empty list.
            c.Field(nameof(ParallelTask.tasks), p => p.tasks, (p, v) => p.tasks = v ?? throw new ArgumentNullException(nameof(ParallelTask.tasks)));
            c.Field(nameof(ParallelTask.coroutines), p => p.coroutines, (p, v) => p.coroutines = v ?? throw new ArgumentNullException(nameof(ParallelTask.coroutines)));
        });
    }
}
