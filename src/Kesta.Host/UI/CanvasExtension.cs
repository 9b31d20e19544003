using System.Numerics;
using Kesta.Engine.UI;

/// <summary>Whether a screen point lies over a user-interface element of one given canvas.</summary>
public static class CanvasExtension
{
    /// <summary>
    /// Asks this canvas's graphic raycaster alone (not every canvas on screen) whether a raycast-target graphic lies
    /// under <paramref name="screenPos"/> (screen pixels from the bottom-left).
    /// </summary>
    /// <remarks>Borrows its result list from the shared pool; the only allocation is the pointer event record.</remarks>
    public static bool IsOverUI(this Canvas canvas, Vector2 screenPos)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var eventData = new PointerEventData(EventSystem.Current) { Position = screenPos };
        var raycaster = canvas.GetComponent<GraphicRaycaster>()
            ?? throw new InvalidOperationException($"The canvas '{canvas.SceneObject.Name}' has no graphic raycaster, so IsOverUI cannot test it.");
        var results = ListPool<RaycastResult>.Get();
        int count;
        try
        {
            raycaster.Raycast(eventData, results);
            count = results.Count;
        }
        finally
        {
            ListPool<RaycastResult>.Release(results);
        }
        return count > 0;
    }
}
