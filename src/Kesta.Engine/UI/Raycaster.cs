using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>Finds what lies under a pointer for the event system; each kind adds its hits to a shared list.</summary>
public abstract class Raycaster : ScriptBehaviour
{
    /// <summary>The camera whose view the hits belong to; null for an overlay canvas.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Raycasters of higher priority are consulted first when ordering hits (canvas sort order; cameras lowest).</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Appends this raycaster's hits under <paramref name="eventData"/>'s position, nearest first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected internal override void OnEnabled()
    {
        var list = EventSystem.RaycasterRegistry(Runtime).Raycasters;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisabled() => EventSystem.RaycasterRegistry(Runtime).Raycasters.Remove(this);
}
