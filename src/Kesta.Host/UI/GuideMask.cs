using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

/// <summary>
/// The tutorial highlight: an overlay image whose material leaves one circle or rectangle open around a control,
/// and which takes every press except those inside the pass-through target, so that only the highlighted control
/// can be pressed. Scripts drive it; the overlay's mask shader draws the open area.
/// </summary>
/// <remarks>
/// "_MaskType" (0 circle, 1 rectangle) and "_Origin" are written on the overlay image's own material, in canvas
/// coordinates: points in the root canvas rectangle's local space, from its pivot, in canvas units. The open area and
/// the pass-through target are independent; a guided step sets both and clears both after it.
/// </remarks>
public class GuideMask : ScriptBehaviour, IRaycastFilter
{
    private static readonly int MaskTypeID = ShaderProperty.ToId("_MaskType");
    private static readonly int OriginID = ShaderProperty.ToId("_Origin");

#pragma warning disable CS0649 // set from scene and template files
    [Persistent] private RawImage? _rawImage;
    [Persistent] private LayoutRect? _rectTrans;
#pragma warning restore CS0649
    [Persistent] private LayoutRect? _target;
    private Canvas? _canvas;

    public void SetRaycastPenetrateTarget(LayoutRect? target) => _target = target;

    public void ClearRaycastPenetrateTarget() => _target = null;

    /// <summary>Closes the open area; the mask type and the overlay's size stay as they are.</summary>
    public void ClearMaskArea() => OverlayMaterial().SetVector(OriginID, Vector4.Zero);

    /// <summary>A circle through the corners of <paramref name="rec"/>, its radius enlarged by <paramref name="offset"/>.</summary>
    public void CreateCircleMask(LayoutRect rec, float offset)
    {
        ArgumentNullException.ThrowIfNull(rec);
        var center = GetTargetCenter(rec);
        float rad = GetTargetRad(rec) + offset;
        CreateCircleMask(new Vector3(center, 0f), rad);
    }

    /// <summary>A circle at <paramref name="pos"/> (canvas coordinates) with radius <paramref name="rad"/>.</summary>
    public void CreateCircleMask(Vector3 pos, float rad)
    {
        var material = OverlayMaterial();
        OverlayRect().SizeDelta = Vector2.Zero;
        material.SetFloat(MaskTypeID, 0f);
        material.SetVector(OriginID, new Vector4(pos.X, pos.Y, rad, 0f));
    }

    /// <summary>A rectangle covering <paramref name="rec"/>.</summary>
    public void CreateRectangleMask(LayoutRect rec)
    {
        ArgumentNullException.ThrowIfNull(rec);
        var corners = WorldCorners(rec);
        var a = WorldToCanvasPos(corners[0]);
        var b = WorldToCanvasPos(corners[2]);
        CreateRectangleMask(new Vector3(a, 0f), new Vector3(b, 0f));
    }

    /// <summary>A rectangle between two corners (canvas coordinates), written in the order given.</summary>
    public void CreateRectangleMask(Vector3 pos1, Vector3 pos2)
    {
        var material = OverlayMaterial();
        OverlayRect().SizeDelta = Vector2.Zero;
        material.SetFloat(MaskTypeID, 1f);
        material.SetVector(OriginID, new Vector4(pos1.X, pos1.Y, pos2.X, pos2.Y));
    }

    /// <summary>Half the diagonal of <paramref name="rect"/> in canvas coordinates.</summary>
    public float GetTargetRad(LayoutRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var corners = WorldCorners(rect);
        var a = WorldToCanvasPos(corners[0]);
        var b = WorldToCanvasPos(corners[2]);
        return 0.5f * Vector2.Distance(a, b);
    }

    /// <summary>The centre of <paramref name="rect"/> in canvas coordinates (for an unrotated rectangle).</summary>
    public Vector2 GetTargetCenter(LayoutRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var c = WorldCorners(rect);
        var world = new Vector3(c[0].X + (c[3].X - c[0].X) * 0.5f, c[0].Y + (c[1].Y - c[0].Y) * 0.5f, 0f);
        return WorldToCanvasPos(world);
    }

    /// <summary>Whether the overlay takes a press at <paramref name="sp"/>: everywhere, except inside the target when one is set.</summary>
    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        if (!EngineObject.IsAlive(_target))
            return true;
        return !LayoutRectUtility.RectangleContainsScreenPoint(_target, sp, eventCamera);
    }

    /// <summary>
    /// The corners of <paramref name="rect"/> in world space, read after the canvas has been placed for the current
    /// screen and scale.
    /// </summary>
    private Vector3[] WorldCorners(LayoutRect rect)
    {
        // A canvas places itself when it is enabled and then once a frame, so a script that changes the reference
        // resolution or the screen and builds the mask in the same frame would read the old placement: the open area
        // would land where the control was under the old scale, while the overlay draws with the new one.
        MaskCanvas().UpdatePlacement();
        return rect.GetWorldCorners();
    }

    /// <summary>
    /// The root canvas above the mask: the overlay shader measures from its pivot in its units, so the mask's
    /// coordinates are taken in the same space, even when the overlay sits in a nested canvas.
    /// </summary>
    private Canvas MaskCanvas()
    {
        if (!EngineObject.IsAlive(_canvas))
        {
            var canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true)
                ?? throw new InvalidOperationException($"The guide mask on '{SceneObject.Name}' is not inside a canvas.");
            _canvas = canvas.RootCanvas;
        }
        return _canvas;
    }

    private Vector2 WorldToCanvasPos(Vector3 world)
    {
        var canvas = MaskCanvas();
        var canvasRect = canvas.LayoutRect
            ?? throw new InvalidOperationException($"The canvas '{canvas.SceneObject.Name}' has no layout rectangle.");
        var camera = canvas.GetComponent<Camera>();
        // The conversion's own answer (whether the ray met the plane) does not matter here: the point is used as it is.
        LayoutRectUtility.ScreenPointToLocalPointInRectangle(canvasRect, new Vector2(world.X, world.Y), camera, out var local);
        return local;
    }

    private Material OverlayMaterial()
    {
        var image = EngineObject.IsAlive(_rawImage) ? _rawImage : GetComponent<RawImage>()
            ?? throw new InvalidOperationException($"The guide mask on '{SceneObject.Name}' has no raw image to draw the overlay with.");
        _rawImage = image;
        // Never the shared default material: every graphic without its own draws with that one.
        if (!image.HasOwnMaterial)
            image.Material = new Material(ShaderNames.UIMask, "Guide Mask");
        return image.Material;
    }

    private LayoutRect OverlayRect()
    {
        if (EngineObject.IsAlive(_rectTrans))
            return _rectTrans;
        return _rectTrans = SceneObject.LayoutRect
            ?? throw new InvalidOperationException($"The guide mask on '{SceneObject.Name}' has no layout rectangle.");
    }
}
