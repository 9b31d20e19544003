/*
 * Lets scripts construct a SingleTask from a routine; its other members are registered on
 * BaseTask.
 */
using System.Collections;
using Kesta.Lua.Binding;

namespace Kesta.Host.Scheduling;

public static class SingleTaskBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<SingleTask>("SingleTask", c => c.Constructor((IEnumerator? task) => new SingleTask(task)));
    }
}
