using System.Numerics;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// The frame's touches, made from the pointers (the mouse is touch 0; replayed or real touch input adds fingers).
/// Worked out once per frame right after input is polled, before anything reads them: a pointer that was pressed
/// (or released) since the last frame begins (or ends) a touch, and one pressed and released within one frame
/// begins this frame and ends the next, so no tap is lost. Made on first use; the first frame it sees starts from
/// the pointers as they are.
/// </summary>
public sealed class TouchInput
{
    /// <summary>Seconds and pixels within which a tap counts as the next of a run (a double tap, ...).</summary>
    public const float TapInterval = 0.5f, TapDistance = 40f;

    private readonly EngineRuntime runtime;
    private readonly PointerInput pointers;
    private Touch[] touches = new Touch[4];
    private int count;
    private State[] states = new State[4];
    private int stateCount;
    private bool mouseDownThisFrame, mouseUpThisFrame;

    private struct State
    {
        public int Id;
        public int Presses, Releases;
        public bool Down, PendingEnd;
        public Vector2 Last;
        public double LastSeen;
        public double LastTapEnd;
        public Vector2 LastTapAt;
        public int Taps;
    }

    private TouchInput(EngineRuntime runtime)
    {
        this.runtime = runtime;
        pointers = PointerInput.For(runtime);
        runtime.AddPhaseHook(FramePhase.AfterPoll, Update);
        Update();
        started = true;
    }

    private bool started;

    public static TouchInput For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.GetService<TouchInput>();
        if (input is null)
        {
            input = new TouchInput(runtime);
            runtime.SetService(input);
        }
        return input;
    }

    public static TouchInput Current => For(EngineRuntime.RequireCurrent());

    public int TouchCount => count;

    /// <summary>Touches are always offered (the mouse stands in for a finger on the desktop).</summary>
    public bool TouchSupported => true;

    public Vector2 MousePosition => pointers.Mouse.Position;

    /// <summary>Touch number <paramref name="index"/> of this frame (0 to <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {count} touches this frame.");
        return touches[index];
    }

    /// <summary>Whether mouse button <paramref name="button"/> is held (only the main button, 0, is known).</summary>
    public bool GetMouseButton(int button) => button == 0 && pointers.Mouse.IsPressed;

    /// <summary>Whether the main button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && mouseDownThisFrame;

    public bool GetMouseButtonUp(int button) => button == 0 && mouseUpThisFrame;

    private void Update()
    {
        count = 0;
        double now = runtime.Time.RealTimeSinceStart;
        var list = pointers.Pointers;
        mouseDownThisFrame = mouseUpThisFrame = false;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            ref var s = ref StateOf(p.Id);
            int presses = p.PressTotal - s.Presses;
            int releases = p.ReleaseTotal - s.Releases;
            s.Presses = p.PressTotal;
            s.Releases = p.ReleaseTotal;
            if (p.Id == 0)
            {
                mouseDownThisFrame = presses > 0;
                mouseUpThisFrame = releases > 0;
            }
            if (s.PendingEnd)
            {
                // Pressed and released within the last frame: its end is this frame's.
                s.PendingEnd = false;
                End(ref s, p.Position, TouchPhase.Ended, now);
            }
            if (presses > 0)
            {
                bool quick = now - s.LastTapEnd <= TapInterval && Vector2.Distance(p.Position, s.LastTapAt) <= TapDistance;
                s.Taps = quick ? s.Taps + 1 : 1;
                s.Down = true;
                Add(ref s, p.Position, TouchPhase.Began, now);
                // Released again before this frame saw it: the touch ends next frame.
                if (!p.IsPressed) s.PendingEnd = true;
                continue;
            }
            if (!s.Down) continue;
            if (releases > 0 || !p.IsPressed)
            {
                End(ref s, p.Position, p.IsPresent ? TouchPhase.Ended : TouchPhase.Canceled, now);
                continue;
            }
            Add(ref s, p.Position, p.Position != s.Last ? TouchPhase.Moved : TouchPhase.Stationary, now);
        }
    }

    // The touch's last entry; where it ended is where the next tap is measured from.
    private void End(ref State s, Vector2 position, TouchPhase phase, double now)
    {
        Add(ref s, position, phase, now);
        s.Down = false;
        s.LastTapEnd = now;
        s.LastTapAt = position;
    }

    private void Add(ref State s, Vector2 position, TouchPhase phase, double now)
    {
        if (count == touches.Length) Array.Resize(ref touches, count * 2);
        touches[count++] = new Touch
        {
            FingerId = s.Id,
            Position = position,
            DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : position - s.Last,
            DeltaTime = phase == TouchPhase.Began ? 0f : (float)(now - s.LastSeen),
            TapCount = System.Math.Max(1, s.Taps),
            Phase = phase,
            Type = TouchType.Direct,
            Pressure = phase is TouchPhase.Ended or TouchPhase.Canceled ? 0f : 1f,
        };
        s.Last = position;
        s.LastSeen = now;
    }

    private ref State StateOf(int id)
    {
        for (int i = 0; i < stateCount; i++)
            if (states[i].Id == id) return ref states[i];
        if (stateCount == states.Length) Array.Resize(ref states, stateCount * 2);
        ref var s = ref states[stateCount++];
        s = new State { Id = id, LastTapEnd = double.NegativeInfinity };
        // Pointers there before touches were first asked for start from their current counts: older presses are not
        // this frame's. A pointer that appears later is new, and its first press is a touch's beginning.
        if (!started)
            foreach (var p in pointers.Pointers)
                if (p.Id == id) { s.Presses = p.PressTotal; s.Releases = p.ReleaseTotal; s.Down = p.IsPressed; s.Last = p.Position; }
        return ref s;
    }
}
