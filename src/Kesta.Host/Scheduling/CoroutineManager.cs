using System.Collections;
using Kesta.Engine.Scene;
using Kesta.Engine.Scheduling;

/// <summary>
/// The persistent owner of routines that belong to no screen, with a registry of routines started under a
/// name so a later call can stop, replace or query them by that name.
/// </summary>
public class CoroutineManager : ScriptBehaviour
{
    internal static readonly PersistentSingleton<CoroutineManager> Persistent = new(nameof(CoroutineManager));

    private readonly Dictionary<string, RoutineHandle> coroutines = new(StringComparer.Ordinal);

    /// <summary>The one manager, on a scene object named "CoroutineManager" that survives scene loads.</summary>
    public static CoroutineManager Instance => Persistent.Instance;

    /// <summary>Starts the routine under a name, stopping a routine already registered under it.</summary>
    /// <returns>The handle of the wrapper that clears the name when the routine ends, not of the routine itself.</returns>
    public RoutineHandle StartCoroutine(string coroutineName, IEnumerator routine)
    {
        if (IsCoroutineRunning(coroutineName))
            StopCoroutine(coroutineName);
        var run = new NamedRun();
        var handle = StartRoutine(WrapCoroutine(coroutineName, routine, run));
        run.Handle = handle;
        // The first steps run inside the start call, so a routine that never waits has already ended here.
        if (!run.Ended)
            coroutines[coroutineName] = handle;
        return handle;
    }

    public RoutineHandle StartCoroutine(IEnumerator routine) => StartRoutine(routine);

    public void StopCoroutine(string coroutineName)
    {
        if (!IsCoroutineRunning(coroutineName) || !coroutines.Remove(coroutineName, out var handle))
        {
            // Deliberately the engine's own log, not the host's facade.
            Kesta.Engine.Logging.Log.Warning("Coroutine with name '" + coroutineName + "' not found.");
            return;
        }
        StopRoutine(handle);
    }

    /// <summary>Stops that routine object on the manager; names in the registry are left as they are.</summary>
    public void StopCoroutine(IEnumerator routine) => StopRoutine(routine);

    /// <summary>Forgets the name; the routine, if still running, keeps running unnamed.</summary>
    public void CompleteCoroutine(string coroutineName) => coroutines.Remove(coroutineName);

    /// <remarks>
    /// A routine that failed with an error ends without its wrapper resuming, so the wrapper cannot clear the name;
    /// an entry whose routine has ended is dropped here instead, keeping the registry to routines that run.
    /// </remarks>
    public bool IsCoroutineRunning(string coroutineName)
    {
        if (!coroutines.TryGetValue(coroutineName, out var handle))
            return false;
        if (!handle.IsDone)
            return true;
        coroutines.Remove(coroutineName);
        return false;
    }

    private IEnumerator WrapCoroutine(string coroutineName, IEnumerator routine, NamedRun run)
    {
        yield return routine;
        run.Ended = true;
        // The name may have passed to a later routine meanwhile (after CompleteCoroutine); that entry is not ours.
        if (coroutines.TryGetValue(coroutineName, out var current) && ReferenceEquals(current, run.Handle))
            CompleteCoroutine(coroutineName);
    }

    private sealed class NamedRun
    {
        public RoutineHandle? Handle;
        public bool Ended;
    }
}
