/*
 * Lets scripts start routines on a ScriptBehaviour and stop them together; a routine is an
 * IEnumerator, not a plain Lua function.
 */
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class ScriptBehaviourBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<ScriptBehaviour>("ScriptBehaviour", c =>
        {
            c.Method("StartRoutine", (ScriptBehaviour o, System.Collections.IEnumerator routine) => o.StartRoutine(routine));
            c.Method("StopAllRoutines", (ScriptBehaviour o) => o.StopAllRoutines());
        });
    }
}
