using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Turns the pointers into press, release, click, enter, exit, drag and scroll events on the objects under them. One is current per runtime:
/// the first enabled one. It runs at the frame's pointer-event phase, after first-frame callbacks and before
/// every-frame callbacks. When it is disabled or destroyed, the next live one takes over.
/// </summary>
/// <remarks>
/// A press goes to the nearest object (or its nearest parent) with a down handler, and the click handler found the
/// same way is remembered; a release sends the up event to the pressed object and a click when the click handler
/// under the pointer is the remembered one, unless the press became a drag (see <see cref="DragThreshold"/>). Hits are ordered canvases first (higher sort order first, then topmost
/// graphic), then 3D colliders by distance.
/// </remarks>
public sealed partial class EventSystem : ScriptBehaviour
{
    private Action? hook;

    internal sealed class State
    {
        public readonly List<Raycaster> Raycasters = new();
        public readonly List<EventSystem> Live = new();
        public EventSystem? Current;
    }

    internal static State RaycasterRegistry(EngineRuntime runtime)
    {
        var s = runtime.GetService<State>();
        if (s is null)
        {
            s = new State();
            runtime.SetService(s);
        }
        return s;
    }

    /// <summary>The current runtime's event system, or null when there is none.</summary>
    public static EventSystem? Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            return rt is null ? null : RaycasterRegistry(rt).Current;
        }
    }

    /// <summary>The mouse pointer's state as of the last processed frame.</summary>
    public PointerEventData Pointer => DataFor(0);

    /// <summary>Whether the pointer was over a canvas graphic in the last processed frame; 3D colliders under it are not UI.</summary>
    public bool IsPointerOverUI => Pointer.PointerCurrentRaycast is { IsValid: true, Module: GraphicRaycaster };

    /// <summary>What the pointer was over in the last processed frame, UI or not; null over nothing.</summary>
    public SceneObject? PointerOverObject => Pointer.PointerCurrentRaycast.IsValid ? Pointer.PointerCurrentRaycast.SceneObject : null;

    protected internal override void OnEnabled()
    {
        var state = RaycasterRegistry(Runtime);
        if (!state.Live.Contains(this)) state.Live.Add(this);
        state.Current ??= this;
        hook ??= Process;
        Runtime.AddPhaseHook(FramePhase.PointerEvents, hook);
    }

    protected internal override void OnDisabled()
    {
        var state = RaycasterRegistry(Runtime);
        state.Live.Remove(this);
        // Another live event system takes over, as the first enabled one would have been current.
        if (state.Current == this) state.Current = state.Live.Count > 0 ? state.Live[0] : null;
        if (hook is not null) Runtime.RemovePhaseHook(FramePhase.PointerEvents, hook);
    }

    /// <summary>Every raycaster's hits under the event's position, nearest first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var casters = RaycasterRegistry(Runtime).Raycasters;
        for (int i = 0; i < casters.Count; i++)
            if (casters[i].IsActiveAndEnabled) casters[i].Raycast(eventData, results);
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            while (j >= 0 && Compare(results[j], x) > 0) { results[j + 1] = results[j]; j--; }
            results[j + 1] = x;
        }
    }

    private static int Compare(in RaycastResult a, in RaycastResult b)
    {
        if (a.Module != b.Module)
        {
            int pa = a.Module?.SortOrderPriority ?? int.MinValue, pb = b.Module?.SortOrderPriority ?? int.MinValue;
            if (pa != pb) return pb.CompareTo(pa);
        }
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    /// <summary>One pass over every pointer: called by the frame loop; tests may call it after setting the pointer.</summary>
    public void Process()
    {
        if (RaycasterRegistry(Runtime).Current != this) return;
        ProcessPointers(PointerInput.For(Runtime));
    }

    /// <summary>The object itself or its nearest parent that has a live handler of that kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsLive(comps[i])) return t.SceneObject;
        }
        return null;
    }

    private static bool IsLive(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;

    /// <summary>Calls every live handler of that kind on the object; one that throws is logged and the rest still run.</summary>
    public static void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !IsLive(comps[i])) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.CallbackError("pointer handler", e);
            }
        }
    }
}
