/*
 * Binds the types a script needs to ask what UI lies under a screen point. RaycastAt on a
 * GraphicRaycaster builds pointer data, runs the engine's raycast and returns the hits as an array
 * of RaycastResult, whose fields are bound in the last block. The Raycaster block holds the camera
 * and sort order members, and MaskableGraphic covers clipping.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>
/// Maskable graphics, the graphic raycaster and what a raycast found: <c>canvas:GetComponent('GraphicRaycaster'):RaycastAt(pos)</c>
/// gives an array of raycast results, nearest first.
/// </summary>
public static class GraphicRaycasterBinding
{
    public static void Register(LuaBindings bindings)
    {
        // GetClipRect returns false with a default Rect when nothing cuts the graphic, so scripts
        // must test the flag before using the rectangle. Leaving out the camera passes null.
        bindings.Class<MaskableGraphic>("MaskableGraphic", c =>
        {
            c.Property(nameof(MaskableGraphic.Maskable), g => g.Maskable, (g, v) => g.Maskable = v);
            // Whether something cuts the graphic, then the screen rectangle it is cut to.
            c.Method(nameof(MaskableGraphic.GetClipRect), (MaskableGraphic g, Camera? camera) => g.GetClipRect(camera) is { } r ? (true, r) : (false, default(Kesta.Engine.Rect)))
                .Defaults((object?)null);
        });
        bindings.Class<Raycaster>("Raycaster", c =>
        {
            c.Property(nameof(Raycaster.EventCamera), r => r.EventCamera);
            c.Property(nameof(Raycaster.SortOrderPriority), r => r.SortOrderPriority);
        });
        bindings.Class<GraphicRaycaster>("GraphicRaycaster", c =>
        {
            c.Property(nameof(GraphicRaycaster.Canvas), r => r.Canvas);
            // The results of a ray through one screen point, nearest first.
            c.Method("RaycastAt", (GraphicRaycaster r, Vector2 screenPosition) =>
            {
                // The engine's Raycast reads its point from pointer data, so each call builds its
                // own with only Position set, apart from the live pointer's event.
                var data = new PointerEventData(EventSystem.Current) { Position = screenPosition };
                // A new list per call keeps the hits of one query out of the next; with no hits
                // the script is given an empty array, not null.
                var results = new List<RaycastResult>();
                r.Raycast(data, results);
                return results.ToArray();
            });
        });
        bindings.Class<RaycastResult>("RaycastResult", c =>
        {
            // Setters take the result by ref so that a write reaches the caller's value; passed by
            // value, a struct would be changed only in a copy.
            c.Field(nameof(RaycastResult.SceneObject), r => r.SceneObject, (ref RaycastResult r, Kesta.Engine.Scene.SceneObject? v) => r.SceneObject = v);
            c.Field(nameof(RaycastResult.Module), r => r.Module, (ref RaycastResult r, Raycaster? v) => r.Module = v);
            c.Field(nameof(RaycastResult.Distance), r => r.Distance, (ref RaycastResult r, float v) => r.Distance = v);
            c.Field(nameof(RaycastResult.Depth), r => r.Depth, (ref RaycastResult r, int v) => r.Depth = v);
            c.Field(nameof(RaycastResult.SortingOrder), r => r.SortingOrder, (ref RaycastResult r, int v) => r.SortingOrder = v);
            c.Field(nameof(RaycastResult.WorldPosition), r => r.WorldPosition, (ref RaycastResult r, Vector3 v) => r.WorldPosition = v);
            c.Field(nameof(RaycastResult.ScreenPosition), r => r.ScreenPosition, (ref RaycastResult r, Vector2 v) => r.ScreenPosition = v);
            c.Property(nameof(RaycastResult.IsValid), r => r.IsValid);
        });
    }
}
