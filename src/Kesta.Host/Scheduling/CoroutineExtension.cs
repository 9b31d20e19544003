using System.Collections;
using Kesta.Engine.Scene;
using Kesta.Engine.Scheduling;

public static class CoroutineExtension
{
    /// <summary>
    /// Starts every routine now, in array order, and gives one routine that ends when all of them have.
    /// </summary>
    public static IEnumerator WaitAll(this ScriptBehaviour owner, IEnumerator[] routines)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routines);
        var handles = new RoutineHandle[routines.Length];
        for (int i = 0; i < routines.Length; i++)
            handles[i] = owner.StartRoutine(routines[i]);
        return WaitHandles(handles);
    }

    private static IEnumerator WaitHandles(RoutineHandle[] handles)
    {
        foreach (var handle in handles)
            yield return handle;
    }
}
