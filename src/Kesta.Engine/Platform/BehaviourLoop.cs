/*
 * Keeps the live behaviours in one list per callback and runs those lists when the frame loop
 * asks. Register puts a behaviour in the pause, focus and quit lists at once, but holds it in
 * pendingStart until RunFirstFrames has started it; only then does it join the frame, after-frame,
 * fixed-step and GUI lists. The run methods bracket their loops with BeginWalk and EndWalk, so
 * callbacks may register or unregister behaviours meanwhile. An exception from a behaviour's
 * callback is logged and the walk goes on with the next behaviour.
 */
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Platform;

/// <summary>
/// The runtime's lists of live behaviours, one per callback, in the order the behaviours came to life.
/// A behaviour is listed only for the callbacks its type overrides.
/// </summary>
internal sealed class BehaviourLoop
{
    public const int ListCount = 8;
    /// <summary>
    /// Each id is the index in a behaviour's Slots where that list records the behaviour's
    /// position, so no two lists may share one and ids must stay below ListCount.
    /// </summary>
    private const int StartList = 0, FrameList = 1, AfterFrameList = 2, FixedList = 3, GuiList = 4, PauseList = 5, FocusList = 6, QuitList = 7;

    private readonly BehaviourList pendingStart = new(StartList);
    private readonly BehaviourList frame = new(FrameList);
    private readonly BehaviourList afterFrame = new(AfterFrameList);
    private readonly BehaviourList fixedStep = new(FixedList);
    private readonly BehaviourList gui = new(GuiList);
    private readonly BehaviourList pause = new(PauseList);
    private readonly BehaviourList focus = new(FocusList);
    private readonly BehaviourList quit = new(QuitList);

    public int FrameCount => frame.Count;

    /// <summary>The behaviour became live (enabled on an active object).</summary>
    public void Register(ScriptBehaviour b)
    {
        var cb = b.Callbacks;
        if ((cb & BehaviourCallbacks.Pause) != 0)
            pause.Add(b);
        if ((cb & BehaviourCallbacks.Focus) != 0)
            focus.Add(b);
        if ((cb & BehaviourCallbacks.Quit) != 0)
            quit.Add(b);
        // A behaviour enabled again after it has started goes straight back to its frame lists and
        // gets no second OnFirstFrame.
        if (b.Started)
            AddStarted(b);
        else
            pendingStart.Add(b);
    }

    public void Unregister(ScriptBehaviour b)
    {
        // Remove does nothing for a list the behaviour is not in, so neither its callbacks nor
        // Started need checking.
        pendingStart.Remove(b);
        frame.Remove(b);
        afterFrame.Remove(b);
        fixedStep.Remove(b);
        gui.Remove(b);
        pause.Remove(b);
        focus.Remove(b);
        quit.Remove(b);
    }

    private void AddStarted(ScriptBehaviour b)
    {
        var cb = b.Callbacks;
        if ((cb & BehaviourCallbacks.Frame) != 0)
            frame.Add(b);
        if ((cb & BehaviourCallbacks.AfterFrame) != 0)
            afterFrame.Add(b);
        if ((cb & BehaviourCallbacks.FixedStep) != 0)
            fixedStep.Add(b);
        if ((cb & BehaviourCallbacks.Gui) != 0)
            gui.Add(b);
    }

    public void RunFirstFrames()
    {
        // n is fixed here: a behaviour registered by an OnFirstFrame is appended past it and waits
        // for the next call.
        int n = pendingStart.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = pendingStart[i];
                if (b is null)
                    continue;
                // Removed and marked before the callback: if OnFirstFrame disables and re-enables
                // its own behaviour, Register then sees Started and does not queue it a second
                // time.
                pendingStart.Remove(b);
                b.Started = true;
                if ((b.Callbacks & BehaviourCallbacks.FirstFrame) != 0)
                {
                    try
                    {
                        b.OnFirstFrame();
                    }
                    catch (Exception e)
                    {
                        Log.CallbackError(b.GetType().Name + ".OnFirstFrame", e);
                    }
                }
                // The callback may have disabled the behaviour. If it was re-enabled meanwhile it
                // is already listed, and Add ignores the repeat. A throwing OnFirstFrame does not
                // keep it out.
                if (b.LiveEnabled)
                    AddStarted(b);
            }
        }
        finally
        {
            pendingStart.EndWalk();
        }
    }

    public void RunFrame()
    {
        int n = frame.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                // Null marks a behaviour unregistered since the last compaction, perhaps by an
                // earlier callback in this walk: with A, B, C listed, A disabling B means C runs
                // next.
                var b = frame[i];
                if (b is null)
                    continue;
                try
                {
                    b.OnFrame();
                }
                catch (Exception e)
                {
                    Log.CallbackError(b.GetType().Name + ".OnFrame", e);
                }
            }
        }
        finally
        {
            // Without this the list would count as being walked for good, and its holes would
            // never be compacted.
            frame.EndWalk();
        }
    }

    public void RunAfterFrame()
    {
        int n = afterFrame.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = afterFrame[i];
                if (b is null)
                    continue;
                try
                {
                    b.OnAfterFrame();
                }
                catch (Exception e)
                {
                    Log.CallbackError(b.GetType().Name + ".OnAfterFrame", e);
                }
            }
        }
        finally
        {
            afterFrame.EndWalk();
        }
    }

    public void RunFixedStep()
    {
        int n = fixedStep.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = fixedStep[i];
                if (b is null)
                    continue;
                try
                {
                    b.OnFixedStep();
                }
                catch (Exception e)
                {
                    Log.CallbackError(b.GetType().Name + ".OnFixedStep", e);
                }
            }
        }
        finally
        {
            fixedStep.EndWalk();
        }
    }

    public void RunGui() => Walk(gui, static (b, _) => b.OnGui(), false);

    public void RunPause(bool paused) => Walk(pause, static (b, flag) => b.OnPause(flag), paused);

    public void RunFocus(bool focused) => Walk(focus, static (b, flag) => b.OnFocus(flag), focused);

    public void RunQuit() => Walk(quit, static (b, _) => b.OnQuit(), false);

    /// <summary>A one-off callback (created, enabled, disabled, destroyed) with the same error handling as the frame callbacks.</summary>
    public void Invoke(ScriptBehaviour b, BehaviourCallbacks which)
    {
        try
        {
            switch (which)
            {
                case BehaviourCallbacks.Created: b.OnCreated(); break;
                case BehaviourCallbacks.Enabled: b.OnEnabled(); break;
                case BehaviourCallbacks.Disabled: b.OnDisabled(); break;
                case BehaviourCallbacks.Destroyed: b.OnDestroyed(); break;
                // Only a single one of these flags is accepted; another value throws inside the
                // try, so it ends up in the log, not at the caller.
                default: throw new ArgumentOutOfRangeException(nameof(which), which, null);
            }
        }
        catch (Exception e)
        {
            Log.CallbackError(b.GetType().Name + "." + which, e);
        }
    }

    /// <summary>
    /// The flag travels as an argument so that the lambdas capture nothing and can be static; the
    /// GUI and quit calls ignore it.
    /// </summary>
    private static void Walk(BehaviourList list, Action<ScriptBehaviour, bool> call, bool flag)
    {
        int n = list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null)
                    continue;
                try
                {
                    call(b, flag);
                }
                catch (Exception e)
                {
                    Log.CallbackError(b.GetType().Name + " callback", e);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }
}
