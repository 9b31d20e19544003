using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Platform;

public sealed partial class EngineRuntime
{
    private readonly Action[][] hooks = [[], [], [], [], []];
    private readonly List<(EngineObject Target, double Due)> destroyQueue = [];
    private bool backendStarted;
    private int drainedThisFrame;

    private void AddHookCore(FramePhase phase, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        ref var list = ref hooks[(int)phase];
        list = [.. list, hook];
    }

    private void RemoveHookCore(FramePhase phase, Action hook)
    {
        ref var list = ref hooks[(int)phase];
        int i = Array.IndexOf(list, hook);
        if (i >= 0)
            list = [.. list[..i], .. list[(i + 1)..]];
    }

    private void RunHooks(FramePhase phase)
    {
        foreach (var hook in hooks[(int)phase])
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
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
        try
        {
            Time.BeginFrame(FrameClockNow());
            Backend.PollEvents(this);
            RunHooks(FramePhase.AfterPoll);
            drainedThisFrame = Dispatcher.Drain();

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

            Behaviours.RunFirstFrames();
            RunHooks(FramePhase.PointerEvents);
            Behaviours.RunFrame();
            Scheduler.ResumeAll();
            Behaviours.RunAfterFrame();
            RunHooks(FramePhase.BeforeDraw);
            try
            {
                Backend.Draw(this);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }

            RunDueDestroys();
            Scenes.CompletePendingLoads();
            RunHooks(FramePhase.EndOfFrame);
        }
        finally
        {
            InFrame = false;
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
        HasQuit = true;
        Behaviours.RunQuit();
        Application.RaiseQuitting();
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        double due = Time.FrameTimeSinceStart + (delay > 0f && float.IsFinite(delay) ? delay : 0f);
        destroyQueue.Add((target, due));
    }

    private void RunDueDestroys()
    {
        if (destroyQueue.Count == 0)
            return;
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
                    Log.Error(e.ToString());
                }
            }
            else
            {
                destroyQueue[kept++] = destroyQueue[i];
            }
        }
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
        var previous = current;
        current = this;
        try
        {
            foreach (var root in Scenes.ActiveScene.RootSnapshot())
                SafeDestroy(root);
            foreach (var root in Scenes.KeptScene.RootSnapshot())
                SafeDestroy(root);
            Audio.Dispose();
            Backend.Dispose();
        }
        finally
        {
            IsDisposed = true;
            Current = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    private static void SafeDestroy(SceneObject so)
    {
        try
        {
            EngineObject.DestroyNow(so);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }
}
