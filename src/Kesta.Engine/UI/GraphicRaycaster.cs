using System.Numerics;
using Kesta.Engine.Rendering;

namespace Kesta.Engine.UI;

/// <summary>
/// Hits the graphics of its canvas that are raycast targets, lie under the point and are not refused by a raycast
/// filter on their object or its parents. Hits come topmost first (the reverse of drawing order).
/// </summary>
public sealed class GraphicRaycaster : Raycaster
{
    private readonly List<Graphic> graphics = new();

    public Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override int SortOrderPriority => Canvas?.SortingOrder ?? 0;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        canvas.RootCanvas.UpdatePlacement();
        var cam = canvas.EventCamera;
        var point = eventData.Position;
        canvas.GetGraphics(graphics);
        int index = 0;
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled || g.SceneObject.LayoutRect is not { } rect) continue;
            if (!LayoutRectUtility.RectangleContainsScreenPoint(rect, point, cam)) continue;
            if (!g.Raycast(point, cam)) continue;
            LayoutRectUtility.ScreenPointToWorldPointInRectangle(rect, point, cam, out var world);
            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Module = this,
                Distance = cam is null ? 0f : Vector3.Distance(cam.Transform.Position, world),
                Index = index++,
                Depth = i,
                SortingOrder = canvas.RootCanvas.SortingOrder,
                WorldPosition = world,
                WorldNormal = -rect.Forward,
                ScreenPosition = point,
            });
        }
        graphics.Clear();
    }
}
