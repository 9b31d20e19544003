using System.Collections;
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Scheduling;

/// <summary>
/// Runs routines once per frame on the main thread, in the order they were started (see the engine README for
/// the full resume order).
/// </summary>
/// <remarks>
/// A routine that yields <c>null</c> or a cached wait object costs no allocation per frame: the pass walks a
/// plain array and holes left by ended routines are compacted after the pass.
/// </remarks>
public sealed partial class Scheduler
{
    // Waits are given in float seconds and frame times add up float deltas; a wait of 0.1 s must end in the frame
    // that starts at 0.1 s although neither side is exactly 0.1.
    private const double TimeTolerance = 1e-5;

    private readonly FrameTime time;
    private RoutineState?[] items = new RoutineState?[32];
    private int count;
    private int holes;
    private int walking;

    internal Scheduler(FrameTime time) => this.time = time;

    /// <summary>Routines currently running (nested routines count with their outermost).</summary>
    public int RunningCount => count - holes;

    internal RoutineHandle Start(ScriptBehaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on the destroyed {owner.GetType().Name}.");
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner.GetType().Name} of \"{owner.SceneObject.Name}\": the object is inactive.");
        var handle = new RoutineHandle(owner, routine);
        var state = new RoutineState(owner, handle, routine);
        Add(state);
        owner.RoutineCount++;
        Advance(state);
        return handle;
    }

    internal void Stop(ScriptBehaviour owner, RoutineHandle? handle)
    {
        if (handle is null || handle.IsDone || handle.Owner != owner)
            return;
        var state = handle.State;
        if (state is not null)
            End(state, null);
    }

    internal void Stop(ScriptBehaviour owner, IEnumerator? routine)
    {
        if (routine is null || owner.RoutineCount == 0)
            return;
        for (int i = 0; i < count; i++)
        {
            var s = items[i];
            if (s is not null && s.Owner == owner && ReferenceEquals(s.Handle.Routine, routine))
            {
                End(s, null);
                return;
            }
        }
    }

    internal void StopAll(ScriptBehaviour owner)
    {
        if (owner.RoutineCount == 0)
            return;
        // Hold compaction off so that the slots do not move under the loop.
        walking++;
        try
        {
            for (int i = 0; i < count && owner.RoutineCount > 0; i++)
            {
                var s = items[i];
                if (s is not null && s.Owner == owner)
                    End(s, null);
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && holes > 0)
                Compact();
        }
    }

    /// <summary>Resumes every routine whose wait is over, once each, in start order.</summary>
    /// <summary>
    /// Routines waiting on an operation that is not done yet and that finishes on background threads (a load, a
    /// request), not on the main thread (another routine, a scene load). A fixed-clock run waits for it in real time
    /// so that it ends on the same frame every time.
    /// </summary>
    public int WaitingOnBackgroundWork
    {
        get
        {
            int waiting = 0;
            for (int i = 0; i < count; i++)
            {
                if (items[i] is { Wait: WaitKind.Operation, Operation: { IsDone: false } op } && op is not (RoutineHandle or AsyncOperation))
                    waiting++;
            }
            return waiting;
        }
    }

    internal void ResumeAll()
    {
        int n = count;
        walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = items[i];
                if (s is not null && IsReady(s))
                    Advance(s);
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && holes > 0)
                Compact();
        }
    }

    private bool IsReady(RoutineState s)
    {
        // Never twice in one frame: a routine that stepped in this frame (started, or resumed) waits for the next.
        if (s.LastStepFrame >= time.FrameCount)
            return false;
        return s.Wait switch
        {
            WaitKind.Frame => true,
            WaitKind.ScaledTime => time.FrameTimeSinceStart + TimeTolerance >= s.Until,
            WaitKind.RealTime => time.RealTimeSinceStart + TimeTolerance >= s.Until,
            WaitKind.Operation => s.Operation!.IsDone,
            WaitKind.Condition => Evaluate(s),
            _ => false,
        };
    }

    private bool Evaluate(RoutineState s)
    {
        try
        {
            return s.Condition!();
        }
        catch (Exception e)
        {
            Log.CallbackError("routine condition", e);
            End(s, e);
            return false;
        }
    }

    /// <summary>Steps the routine until it waits or ends; nested routines and finished waits continue in the same step.</summary>
    private void Advance(RoutineState s)
    {
        s.LastStepFrame = time.FrameCount;
        while (true)
        {
            var top = s.Top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                if (!s.Ended)
                {
                    Log.CallbackError("routine", e);
                    End(s, e);
                }
                return;
            }
            if (s.Ended)
                return;
            if (!more)
            {
                if (!s.Pop())
                {
                    End(s, null);
                    return;
                }
                continue;
            }
            if (!SetWait(s, top.Current))
                return;
        }
    }

    /// <summary>Records what the routine waits for; true when it can continue at once.</summary>
    private bool SetWait(RoutineState s, object? yielded)
    {
        s.Operation = null;
        s.Condition = null;
        switch (yielded)
        {
            case null:
                s.Wait = WaitKind.Frame;
                return false;
            case WaitSeconds w:
                s.Wait = WaitKind.ScaledTime;
                s.Until = time.FrameTimeSinceStart + w.Seconds;
                return false;
            case WaitRealSeconds w:
                s.Wait = WaitKind.RealTime;
                s.Until = time.RealTimeSinceStart + w.Seconds;
                return false;
            case WaitUntil w:
                s.Wait = WaitKind.Condition;
                s.Condition = w.Condition;
                return false;
            case RoutineHandle h:
                if (h == s.Handle)
                    return Fail(s, new InvalidOperationException("A routine cannot wait for its own handle."));
                if (h.IsDone)
                    return true;
                s.Wait = WaitKind.Operation;
                s.Operation = h;
                return false;
            case IAsyncOperation op:
                if (op.IsDone)
                    return true;
                s.Wait = WaitKind.Operation;
                s.Operation = op;
                return false;
            case IEnumerator nested:
                if (s.Contains(nested))
                    return Fail(s, new InvalidOperationException("A routine cannot run itself nested."));
                s.Push(nested);
                return true;
            default:
                // Anything else (a number, a string) means "next frame", so that a stray value cannot stall a routine.
                s.Wait = WaitKind.Frame;
                return false;
        }
    }

    private bool Fail(RoutineState s, Exception e)
    {
        Log.CallbackError("routine", e);
        End(s, e);
        return false;
    }

    private void End(RoutineState s, Exception? error)
    {
        if (s.Ended)
            return;
        s.Ended = true;
        s.Handle.IsDone = true;
        s.Handle.Error = error;
        s.Handle.State = null;
        s.Owner.RoutineCount--;
        items[s.Slot] = null;
        holes++;
        if (walking == 0)
            Compact();
        s.DisposeAll();
    }

    private void Add(RoutineState s)
    {
        if (count == items.Length)
        {
            if (holes > 0 && walking == 0)
                Compact();
            if (count == items.Length)
                Array.Resize(ref items, items.Length * 2);
        }
        s.Slot = count;
        items[count++] = s;
    }

    private void Compact()
    {
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            var s = items[i];
            if (s is null)
                continue;
            s.Slot = j;
            items[j++] = s;
        }
        Array.Clear(items, j, count - j);
        count = j;
        holes = 0;
    }
}
