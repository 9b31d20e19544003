using System.Numerics;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>
/// The current event system and what the pointer is over, so a script can ignore a world tap that landed on UI.
/// The answers are as of the last processed frame, as the event system sees the pointer.
/// </summary>
public static class EventSystemBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<EventSystem>("EventSystem", c =>
        {
            c.StaticProperty("Current", () => EventSystem.Current);
            c.Property("IsPointerOverUI", e => OverUi(e.Pointer.PointerCurrentRaycast));
            c.Property("PointerOverObject", e => e.Pointer.PointerCurrentRaycast.IsValid ? e.Pointer.PointerCurrentRaycast.SceneObject : null);
            c.Property("PointerPosition", e => e.Pointer.Position);
            c.Property("IsPointerPressed", e => e.Pointer.IsPressed);
            c.Property("DragThreshold", e => e.DragThreshold, (e, v) => e.DragThreshold = v);
            c.Property("CurrentSelected", e => e.CurrentSelected);
            c.Method("SetSelected", (EventSystem e, SceneObject? target) => e.SetSelected(target));
        });

    // Canvas hits come from graphic raycasters; 3D colliders under the pointer are not UI.
    private static bool OverUi(in RaycastResult hit) => hit.IsValid && hit.Module is GraphicRaycaster;
}
