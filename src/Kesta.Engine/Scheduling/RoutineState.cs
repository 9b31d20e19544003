/*
 * Holds what the scheduler needs to resume one routine: a stack of enumerators, of which only the
 * top is stepped, and the wait that must end first. A yielded enumerator is pushed and stepped at
 * once; when it finishes, it is popped and the one below continues. Ending the routine disposes
 * whatever is left.
 */
using System.Collections;
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Scheduling;

internal enum WaitKind
{
    Frame,
    ScaledTime,
    RealTime,
    Operation,
    Condition,
}

/// <summary>A running routine: its stack of nested routines (outermost first) and what it waits for.</summary>
internal sealed class RoutineState
{
    private IEnumerator[] stack = new IEnumerator[2];
    private int depth;

    public RoutineState(ScriptBehaviour owner, RoutineHandle handle, IEnumerator routine)
    {
        Owner = owner;
        Handle = handle;
        handle.State = this;
        stack[0] = routine;
        depth = 1;
    }

    public ScriptBehaviour Owner { get; }
    public RoutineHandle Handle { get; }
    /// <summary>
    /// Index in the scheduler's array, rewritten when holes are compacted; ending the routine
    /// clears that entry.
    /// </summary>
    public int Slot { get; set; }
    public bool Ended { get; set; }
    public int LastStepFrame { get; set; }
    public WaitKind Wait { get; set; }
    /// <summary>
    /// Deadline on the scaled or real clock, as Wait says; left stale by the other kinds.
    /// </summary>
    public double Until { get; set; }
    public IAsyncOperation? Operation { get; set; }
    public Func<bool>? Condition { get; set; }

    public IEnumerator Top => stack[depth - 1];

    public void Push(IEnumerator nested)
    {
        if (depth == stack.Length)
            Array.Resize(ref stack, depth * 2);
        stack[depth++] = nested;
    }

    /// <summary>Drops the finished innermost routine; false when it was the outermost.</summary>
    public bool Pop()
    {
        stack[--depth] = null!;
        return depth > 0;
    }

    public bool Contains(IEnumerator e)
    {
        for (int i = 0; i < depth; i++)
            if (ReferenceEquals(stack[i], e))
                return true;
        return false;
    }

    /// <summary>Runs the finally blocks of every routine still on the stack, innermost first.</summary>
    public void DisposeAll()
    {
        while (depth > 0)
        {
            // Taken off the stack before its Dispose runs; a throwing one is logged, so the outer
            // ones still get theirs.
            var e = stack[--depth];
            stack[depth] = null!;
            if (e is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception ex)
                {
                    Log.CallbackError("routine clean-up", ex);
                }
            }
        }
        Operation = null;
        Condition = null;
    }
}
