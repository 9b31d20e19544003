/*
 * Drives the game frame by frame, from the backend's start to disposal. RunCore repeats StepCore,
 * which takes the time, polls events, drains background completions, runs the fixed steps and the
 * behaviours' callbacks, draws, and only then destroys queued objects and completes scene loads.
 * Subsystems join at set points through hooks, kept with their profiler tags in two parallel
 * arrays per phase. A quit request lets the frame finish before RunQuit tells the behaviours and
 * then the event's listeners. DisposeCore destroys the objects left in the scenes before it
 * releases audio and backend.
 */
using Kesta.Engine.Diagnostics;
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Platform;

public sealed partial class EngineRuntime
{
    /// <summary>
    /// Indexed by FramePhase, as is hookPhases, so a new phase needs an entry in both. A change
    /// replaces the inner array, so a RunHooks under way keeps walking the old one.
    /// </summary>
    private readonly Action[][] hooks = [[], [], [], [], []];
    // What the profiler counts each hook as (-1: the part of the frame it runs in).
    private readonly int[][] hookPhases = [[], [], [], [], []];
    private readonly List<(EngineObject Target, double Due)> destroyQueue = [];
    private bool backendStarted;
    /// <summary>
    /// WaitBetweenFrames reads this: with WakeOnBackgroundWork set, a frame that drained something
    /// is not followed by a wait.
    /// </summary>
    private int drainedThisFrame;

    private void AddHookCore(FramePhase phase, Action hook, int timedAs = -1)
    {
        ArgumentNullException.ThrowIfNull(hook);
        ref var list = ref hooks[(int)phase];
        list = [.. list, hook];
        ref var tags = ref hookPhases[(int)phase];
        tags = [.. tags, timedAs];
    }

    private void RemoveHookCore(FramePhase phase, Action hook)
    {
        ref var list = ref hooks[(int)phase];
        // Delegates compare by target and method, so an equal delegate created anew is found too.
        // Only the first match goes: removing A from A, B, A leaves B, A.
        int i = Array.IndexOf(list, hook);
        if (i >= 0)
        {
            list = [.. list[..i], .. list[(i + 1)..]];
            ref var tags = ref hookPhases[(int)phase];
            tags = [.. tags[..i], .. tags[(i + 1)..]];
        }
    }

    /// <param name="profiled">The profiler's time stamp where the hooks start, when the caller has one (0: none).</param>
    private void RunHooks(FramePhase phase, long profiled = 0)
    {
        var list = hooks[(int)phase];
        var tags = hookPhases[(int)phase];
        // Timed hooks in a row share the clock reading between them.
        long started = profiled;
        for (int i = 0; i < list.Length; i++)
        {
            var hook = list[i];
            // 0 means no usable reading. An untimed or failing hook resets it, so that its time is
            // not charged to the next timed one: in timed, untimed, timed, the third hook takes a
            // new reading.
            if (tags[i] >= 0 && started == 0)
                started = FrameProfiler.Begin();
            try
            {
                hook();
                started = tags[i] >= 0 ? FrameProfiler.Next((ProfilePhase)tags[i], started) : 0;
            }
            catch (Exception e)
            {
                started = 0;
                Log.CallbackError("frame hook", e);
            }
        }
    }

    private bool StepCore()
    {
        if (HasQuit || IsDisposed)
            return false;
        if (InFrame)
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        if (!backendStarted)
        {
            backendStarted = true;
            Backend.Start(this);
        }

        InFrame = true;
        var profiler = FrameProfiler.Current;
        // Each phase begins where the one before ended: one clock reading per phase.
        long t = profiler?.FrameStarted() ?? 0;
        try
        {
            Time.BeginFrame(FrameClockNow());
            Backend.PollEvents(this);
            RunHooks(FramePhase.AfterPoll);
            t = FrameProfiler.Next(ProfilePhase.Input, t);
            drainedThisFrame = Dispatcher.Drain();
            t = FrameProfiler.Next(ProfilePhase.BackgroundCompletions, t);

            Time.InFixedStep = true;
            try
            {
                while (Time.TryTakeFixedStep())
                {
                    Behaviours.RunFixedStep();
                    RunHooks(FramePhase.FixedStep);
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
            t = FrameProfiler.Next(ProfilePhase.Physics, t);

            // Comes before RunFrame, so a behaviour created by an event or a fixed step can get
            // OnFirstFrame and its first OnFrame in this same frame.
            Behaviours.RunFirstFrames();
            t = FrameProfiler.Next(ProfilePhase.FirstFrames, t);
            RunHooks(FramePhase.PointerEvents);
            t = FrameProfiler.Next(ProfilePhase.PointerEvents, t);
            Behaviours.RunFrame();
            t = FrameProfiler.Next(ProfilePhase.Behaviours, t);
            Scheduler.ResumeAll();
            t = FrameProfiler.Next(ProfilePhase.Routines, t);
            Behaviours.RunAfterFrame();
            t = FrameProfiler.Next(ProfilePhase.AfterFrame, t);
            RunHooks(FramePhase.BeforeDraw, t);
            // A failed draw costs only the picture: the destroys and scene loads below still run.
            try
            {
                Backend.Draw(this);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }

            // A new reading, so that the draw is not charged to the EndOfFrame phase.
            t = FrameProfiler.Begin();
            RunDueDestroys();
            Scenes.CompletePendingLoads();
            RunHooks(FramePhase.EndOfFrame);
            t = FrameProfiler.Next(ProfilePhase.EndOfFrame, t);
        }
        finally
        {
            InFrame = false;
            profiler?.FrameEnded(t);
        }

        if (Application.IsQuitting)
        {
            RunQuit();
            return false;
        }
        Backend.WaitForNextFrame(this);
        return true;
    }

    private int RunCore(int maxFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        int frames = 0;
        while ((maxFrames == 0 || frames < maxFrames) && !HasQuit && !IsDisposed)
        {
            // Counted before the step, so the frame that quits is included: a quit during the
            // third frame returns 3.
            frames++;
            if (!StepCore())
                break;
        }
        return frames;
    }

    private void RunQuit()
    {
        if (HasQuit)
            return;
        // Set before the callbacks, so a Step called from one of them returns false and the
        // sequence cannot run twice.
        HasQuit = true;
        Behaviours.RunQuit();
        Application.RaiseQuitting();
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        // A negative, NaN or infinite delay counts as 0. Even then the object is not destroyed at
        // once but in RunDueDestroys, after the draw.
        double due = Time.FrameTimeSinceStart + (delay > 0f && float.IsFinite(delay) ? delay : 0f);
        destroyQueue.Add((target, due));
    }

    private void RunDueDestroys()
    {
        if (destroyQueue.Count == 0)
            return;
        // The margin absorbs rounding: 0.1f is slightly more than 0.1, so a destroy asked for at
        // 2.0 is due at about 2.1000000015 and would otherwise miss a frame at exactly 2.1.
        double now = Time.FrameTimeSinceStart + 1e-5;
        // Destroys requested by OnDestroyed callbacks in this pass wait for the next frame.
        int n = destroyQueue.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var (target, due) = destroyQueue[i];
            if (due <= now)
            {
                try
                {
                    EngineObject.DestroyNow(target);
                }
                catch (Exception e)
                {
                    Log.CallbackError("destroy", e);
                }
            }
            else
            {
                destroyQueue[kept++] = destroyQueue[i];
            }
        }
        // Kept entries move down in place, in order. With A due, B later, C due, and D queued by
        // A's OnDestroyed, B goes to 0 and D to 1, and the last two of the four entries are cut
        // off.
        for (int i = n; i < destroyQueue.Count; i++)
            destroyQueue[kept++] = destroyQueue[i];
        destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
    }

    internal void DeliverPause(bool paused) => Behaviours.RunPause(paused);

    internal void DeliverFocus(bool focused) => Behaviours.RunFocus(focused);

    internal void Invoke(ScriptBehaviour b, BehaviourCallbacks which) => Behaviours.Invoke(b, which);

    private bool SendMessageCore(string objectName, string methodName, string? argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var target = Scenes.FindObject(objectName);
        if (target is null)
        {
            Log.Warning($"Message {methodName} not delivered: no active scene object named \"{objectName}\".");
            return false;
        }
        // The argument may be null; a missing object or method gives a warning and false, while a
        // null object name or an empty method name throws.
        if (!target.SendMessage(methodName, argument))
        {
            Log.Warning($"Message {methodName} not delivered: no component of \"{objectName}\" has a method {methodName}(string).");
            return false;
        }
        return true;
    }

    private void DisposeCore()
    {
        if (IsDisposed)
            return;
        // OnDestroyed callbacks must find this runtime as the current one. The previous one is put
        // back at the end, or null if it was this one.
        var previous = current;
        current = this;
        try
        {
            // Objects go first, while audio, settings and backend are still there for their
            // OnDestroyed callbacks. The quit callbacks are not run here.
            foreach (var root in Scenes.ActiveScene.RootSnapshot())
                SafeDestroy(root);
            foreach (var root in Scenes.KeptScene.RootSnapshot())
                SafeDestroy(root);
            Audio.Dispose();
            // Settings saved in the background reach the disk before the run ends.
            GetService<Kesta.Engine.Settings.Settings>()?.Flush();
            Backend.Dispose();
        }
        finally
        {
            IsDisposed = true;
            Current = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    /// <summary>
    /// A root that fails is logged, so the remaining roots and the disposals after them still get
    /// their turn.
    /// </summary>
    private static void SafeDestroy(SceneObject so)
    {
        try
        {
            EngineObject.DestroyNow(so);
        }
        catch (Exception e)
        {
            Log.CallbackError("destroy", e);
        }
    }
}
