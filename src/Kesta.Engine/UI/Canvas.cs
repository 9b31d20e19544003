using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// The root of a user-interface tree. A root canvas sizes its own layout rectangle to the screen every time it is
/// placed (each frame before pointer events and before drawing), so the rectangles below it resolve against the
/// current screen.
/// </summary>
public sealed class Canvas : ScriptBehaviour
{
    [Persistent] private CanvasRenderMode renderMode;
    [Persistent] private Camera? worldCamera;
    [Persistent] private float planeDistance = 100f;
    [Persistent] private int sortingOrder;
    [Persistent] private float scaleFactor = 1f;
    [Persistent] private Vector2 referenceResolution;
    [Persistent] private float matchWidthOrHeight;

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>The camera of a screen-space-camera canvas; without one it behaves as an overlay.</summary>
    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }

    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>Higher orders draw later (on top) and are hit first by pointer events.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>
    /// Reference resolution of the layout in canvas units; zero means none, and <see cref="ScaleFactor"/> applies as
    /// set. With one, the scale factor follows the screen, blending width and height by <see cref="MatchWidthOrHeight"/>.
    /// </summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    /// <summary>0 matches the screen width to the reference width, 1 the height, between blends logarithmically.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas && referenceResolution.X > 0 && referenceResolution.Y > 0 ? ComputeReferenceScale() : scaleFactor;
        set => scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The scale factor must be positive.");
    }

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The camera pointer events and conversions use: null for an overlay canvas.</summary>
    public Camera? EventCamera => renderMode == CanvasRenderMode.ScreenSpaceCamera && EngineObject.IsAlive(worldCamera) ? worldCamera : null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    internal Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.Enabled) return c;
            return null;
        }
    }

    public LayoutRect? LayoutRect => SceneObject.LayoutRect;

    private float ComputeReferenceScale()
    {
        var screen = Runtime.Screen;
        float lw = MathF.Log2(screen.Width / referenceResolution.X);
        float lh = MathF.Log2(screen.Height / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * matchWidthOrHeight);
    }

    /// <summary>Sizes and places a root canvas for the current screen; nested canvases follow their parents.</summary>
    public void UpdatePlacement()
    {
        if (!IsRootCanvas || SceneObject.LayoutRect is not { } rect) return;
        var screen = Runtime.Screen;
        float scale = ScaleFactor;
        var size = new Vector2(screen.Width, screen.Height) / scale;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        var cam = EventCamera;
        Vector3 position;
        Quaternion rotation;
        float unit;
        if (cam is null)
        {
            // Overlay: world units are screen pixels, origin bottom-left.
            position = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
            rotation = Quaternion.Identity;
            unit = scale;
        }
        else
        {
            var ct = cam.Transform;
            float visibleHeight = cam.Orthographic ? 2f * cam.OrthographicSize : 2f * planeDistance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            unit = visibleHeight / screen.Height * scale;
            position = ct.Position + ct.Forward * planeDistance;
            rotation = ct.Rotation;
        }
        // The canvas may sit under a plain transform (a kept root object); place it in world space regardless.
        rect.Position = position;
        rect.Rotation = rotation;
        var parentScale = rect.Parent?.LossyScale ?? Vector3.One;
        rect.LocalScale = new Vector3(unit / parentScale.X, unit / parentScale.Y, cam is null ? 1f : unit / parentScale.Z);
    }

    protected internal override void OnEnabled()
    {
        RenderWorld.For(Runtime).Add(this);
        UpdatePlacement();
    }

    protected internal override void OnDisabled() => RenderWorld.For(Runtime).Remove(this);

    /// <summary>Graphics of this canvas in drawing order (depth-first, sibling order), active ones only.</summary>
    public void GetGraphics(List<Graphic> into)
    {
        into.Clear();
        Collect(Transform, into, isRoot: true);
    }

    private void Collect(Transform t, List<Graphic> into, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        // A nested canvas draws as part of its root, in hierarchy order.
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled) into.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into, isRoot: false);
    }
}
