using System.Collections;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Scheduling;

/// <summary>
/// Runs routines once per frame on the main thread. See the engine README for the resume order.
/// </summary>
public sealed partial class Scheduler
{
    private readonly FrameTime time;

    internal Scheduler(FrameTime time) => this.time = time;

    /// <summary>Routines currently running (nested routines count with their outermost).</summary>
    public int RunningCount => 0;

    internal RoutineHandle Start(ScriptBehaviour owner, IEnumerator routine) => throw new NotImplementedException();

    internal void Stop(ScriptBehaviour owner, RoutineHandle? handle) => throw new NotImplementedException();

    internal void Stop(ScriptBehaviour owner, IEnumerator? routine) => throw new NotImplementedException();

    internal void StopAll(ScriptBehaviour owner) { }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void ResumeAll() { }
}
