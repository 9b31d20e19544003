/*
 * Casts a ray from the camera on the same object through the pointer and appends at most one
 * collider hit to the caller's list, leaving earlier entries alone.
 */
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;

namespace Kesta.Engine.UI;

/// <summary>On a camera: hits the nearest 3D collider under the pointer, so scene objects can take clicks.</summary>
public sealed class PhysicsRaycaster : Raycaster
{
    /// <summary>
    /// All bits set, so by default the camera's culling mask alone decides which layers can be hit.
    /// </summary>
    [Kesta.Engine.Scene.Persistent] private int eventMask = -1;

    public override Camera? EventCamera => GetComponent<Camera>();

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var cam = EventCamera;
        if (cam is null || !cam.IsActiveAndEnabled) return;
        var pr = cam.PixelRect;
        var p = eventData.Position;
        // Max edges are exclusive: with XMax 800, x = 799.5 passes and 800 does not, so
        // side-by-side views don't both claim their shared edge.
        if (p.X < pr.XMin || p.X >= pr.XMax || p.Y < pr.YMin || p.Y >= pr.YMax) return;
        var ray = cam.ScreenPointToRay(p);
        float max = cam.FarClipPlane - cam.NearClipPlane;
        if (!PhysicsWorld.For(Runtime).Raycast(ray, out var hit, max, eventMask & cam.CullingMask)) return;
        // No sorting order can be lower than int.MinValue.
        results.Add(new RaycastResult
        {
            SceneObject = hit.Collider!.SceneObject,
            Module = this,
            Distance = hit.Distance,
            Index = 0,
            Depth = 0,
            SortingOrder = int.MinValue,
            WorldPosition = hit.Point,
            WorldNormal = hit.Normal,
            ScreenPosition = p,
        });
    }
}
