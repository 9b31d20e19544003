using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>The state of one pointer as the event system sees it, handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public PointerEventData(EventSystem? eventSystem, int pointerId) : this(eventSystem) => PointerId = pointerId;

    public EventSystem? EventSystem { get; }

    /// <summary>0 for the mouse, a touch's own id otherwise.</summary>
    public int PointerId { get; }

    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The nearest hit under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The nearest hit when the press began.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The click handler's object found at the press, which a release must match to make a click.</summary>
    public SceneObject? PointerClick { get; set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Wheel movement this frame, in wheel notches (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Whether the current press has moved past the drag threshold and is a drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>The object that takes the drag events of the current press (its drag handler), or null.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The nearest object under the pointer that the enter event went to, or null.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The objects the pointer is over, from the nearest hit up through its parents.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public Rendering.Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;
}
