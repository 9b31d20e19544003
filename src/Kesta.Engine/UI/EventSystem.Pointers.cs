using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

public sealed partial class EventSystem
{
    private readonly List<PointerEventData> pointerData = new();
    private readonly List<SceneObject> hoverScratch = new();
    private int dragThreshold = 10;
    private SceneObject? selected;

    /// <summary>
    /// How far, in screen pixels, a pressed pointer must move from where it was pressed before the press becomes a
    /// drag. A press that became a drag makes no click. Negative values are refused; 0 drags on any movement.
    /// </summary>
    public int DragThreshold
    {
        get => dragThreshold;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            dragThreshold = value;
        }
    }

    /// <summary>The object keyboard input goes to: the nearest select handler under the last press, or null.</summary>
    public SceneObject? CurrentSelected => EngineObject.IsAlive(selected) ? selected : null;

    /// <summary>The state of one pointer (0 is the mouse) as of the last processed frame.</summary>
    public PointerEventData DataFor(int pointerId)
    {
        for (int i = 0; i < pointerData.Count; i++)
            if (pointerData[i].PointerId == pointerId) return pointerData[i];
        var data = new PointerEventData(this, pointerId);
        pointerData.Add(data);
        return data;
    }

    /// <summary>Makes <paramref name="target"/> the selected object, telling the old one and the new one.</summary>
    public void SetSelected(SceneObject? target, PointerEventData? data = null)
    {
        if (target == CurrentSelected) return;
        data ??= Pointer;
        var old = CurrentSelected;
        selected = target;
        if (old is not null) Execute<IDeselectHandler>(old, data, static (h, d) => h.OnDeselect(d));
        if (target is not null && selected == target) Execute<ISelectHandler>(target, data, static (h, d) => h.OnSelect(d));
    }

    private void ProcessPointers(PointerInput input)
    {
        var pointers = input.Pointers;
        var events = input.Events;
        for (int i = 0; i < pointers.Count; i++)
            ProcessPointer(pointers[i], DataFor(pointers[i].Id), events);
        // A touch that the input forgot leaves what it was over.
        for (int i = pointerData.Count - 1; i >= 0; i--)
        {
            var data = pointerData[i];
            if (data.PointerId == 0 || HasPointer(pointers, data.PointerId)) continue;
            if (data.IsPressed) Release(data);
            UpdateHover(data, null);
            pointerData.RemoveAt(i);
        }
    }

    private static bool HasPointer(IReadOnlyList<Pointer> pointers, int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return true;
        return false;
    }

    private void ProcessPointer(Pointer input, PointerEventData data, IReadOnlyList<PointerEvent> events)
    {
        // Presses and releases in the order they came, each where it happened: a quick click between two frames
        // presses and releases on what was under it, even if the pointer has moved on since.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Pointer != input.Id || e.Kind == PointerEventKind.Move) continue;
            MoveTo(data, e.Position, input.IsPresent);
            // Movement of a held pointer counts before its release, so a drag ends where the pointer let go.
            if (data.IsPressed) ProcessDrag(data);
            if (e.Kind == PointerEventKind.Press && !data.IsPressed) Press(data);
            else if (e.Kind == PointerEventKind.Release && data.IsPressed) Release(data);
        }
        var hit = MoveTo(data, input.Position, input.IsPresent);
        if (data.IsPressed) ProcessDrag(data);

        var scroll = input.PendingScroll;
        input.PendingScroll = Vector2.Zero;
        data.ScrollDelta = scroll;
        if (scroll != Vector2.Zero && FindHandler<IScrollHandler>(hit) is { } scrollTarget)
            Execute<IScrollHandler>(scrollTarget, data, static (h, d) => h.OnScroll(d));
    }

    /// <summary>Moves the pointer's data to <paramref name="position"/>: what is under it, entered and left.</summary>
    private SceneObject? MoveTo(PointerEventData data, Vector2 position, bool present)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        var results = ListPool<RaycastResult>.Get();
        try
        {
            if (present) RaycastAll(data, results);
            data.PointerCurrentRaycast = results.Count > 0 ? results[0] : default;
        }
        finally
        {
            ListPool<RaycastResult>.Release(results);
        }
        var hit = data.PointerCurrentRaycast.IsValid ? data.PointerCurrentRaycast.SceneObject : null;
        UpdateHover(data, present ? hit : null);
        return hit;
    }

    private void Press(PointerEventData data)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.Dragging = false;
        var hit = data.PointerCurrentRaycast.IsValid ? data.PointerCurrentRaycast.SceneObject : null;
        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = down ?? click;
        data.PointerClick = click;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        data.EligibleForClick = true;
        SetSelected(FindHandler<ISelectHandler>(hit), data);
        if (down is not null) Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is not { } target || !EngineObject.IsAlive(target)) return;
        if (!data.Dragging)
        {
            float t = dragThreshold;
            if ((data.Position - data.PressPosition).LengthSquared() < t * t) return;
            data.Dragging = true;
            data.EligibleForClick = false;
            Execute<IBeginDragHandler>(target, data, static (h, d) => h.OnBeginDrag(d));
            // The first drag event covers the whole way from the press, so nothing moved before the threshold is lost.
            var delta = data.Delta;
            data.Delta = data.Position - data.PressPosition;
            Execute<IDragHandler>(target, data, static (h, d) => h.OnDrag(d));
            data.Delta = delta;
            return;
        }
        if (data.Delta != Vector2.Zero) Execute<IDragHandler>(target, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data)
    {
        data.IsPressed = false;
        if (data.PointerPress is { } pressed && EngineObject.IsAlive(pressed))
            Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
        var hit = data.PointerCurrentRaycast.IsValid ? data.PointerCurrentRaycast.SceneObject : null;
        var click = FindHandler<IPointerClickHandler>(hit);
        if (data.EligibleForClick && click is not null && click == data.PointerClick)
        {
            data.ClickCount++;
            Execute<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag is { } drag && EngineObject.IsAlive(drag))
            Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
    }

    /// <summary>Exit events for what the pointer left (nearest first), then enter events for what it came over (outermost first).</summary>
    private void UpdateHover(PointerEventData data, SceneObject? hit)
    {
        if (hit == data.PointerEnter && (hit is null || data.Hovered.Count > 0 && data.Hovered[0] == hit)) return;
        var now = hoverScratch;
        now.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) now.Add(t.SceneObject);
        var before = data.Hovered;
        for (int i = 0; i < before.Count; i++)
            if (!now.Contains(before[i]) && EngineObject.IsAlive(before[i]))
                Execute<IPointerExitHandler>(before[i], data, static (h, d) => h.OnPointerExit(d));
        data.PointerEnter = hit;
        for (int i = now.Count - 1; i >= 0; i--)
            if (!before.Contains(now[i]))
                Execute<IPointerEnterHandler>(now[i], data, static (h, d) => h.OnPointerEnter(d));
        before.Clear();
        before.AddRange(now);
        now.Clear();
    }
}
