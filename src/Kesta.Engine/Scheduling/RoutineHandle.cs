using System.Collections;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Scheduling;

/// <summary>
/// A started routine. Yield it from another routine to wait until it has ended (at once if it already has).
/// </summary>
public sealed class RoutineHandle : IAsyncOperation
{
    internal RoutineHandle(ScriptBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public ScriptBehaviour Owner { get; }

    /// <summary>The routine object that was started.</summary>
    public IEnumerator Routine { get; }

    /// <summary>Ended: ran to its end, was stopped, or failed with an exception.</summary>
    public bool IsDone { get; internal set; }

    public bool IsRunning => !IsDone;

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    internal RoutineState? State { get; set; }
}
