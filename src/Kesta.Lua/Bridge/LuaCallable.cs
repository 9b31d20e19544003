namespace Kesta.Lua;

/// <summary>
/// A host function reachable from Lua through the native trampoline. It reads its arguments from the stack,
/// pushes its results and returns their count. It reports a script error by throwing; the dispatcher turns the
/// exception into a Lua error once no .NET frame is left to unwind.
/// </summary>
public abstract class LuaCallable
{
    protected LuaCallable()
    {
        Id = LuaCallables.Register(this);
    }

    /// <summary>The callable's process-wide id, the upvalue of its Lua closures.</summary>
    public int Id { get; }

    public abstract int Invoke(LuaEnvironment env, nint L);
}
