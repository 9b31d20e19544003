using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// A drawable user-interface element on a layout rectangle: a colour, a material, and whether pointer events may
/// hit it.
/// </summary>
public abstract class Graphic : ScriptBehaviour
{
    private static Material? defaultMaterial;

    [Persistent] private Color color = Color.White;
    [Persistent] private Material? material;
    [Persistent] private bool raycastTarget = true;

    public Color Color { get => color; set { color = value; SetVerticesDirty(); } }

    /// <summary>The material as set, or the shared default user-interface material.</summary>
    public virtual Material Material
    {
        get => material ?? DefaultMaterial;
        set { material = value; SetMaterialDirty(); }
    }

    /// <summary>Whether the material was set on this graphic rather than falling back to the default.</summary>
    public bool HasOwnMaterial => material is not null;

    public static Material DefaultMaterial => defaultMaterial ??= new Material(ShaderNames.UI, "Default UI Material");

    /// <summary>Only graphics with this flag are hit by the graphic raycaster.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The texture drawn; white unless the graphic has one.</summary>
    public virtual Texture2D MainTexture => Material.MainTexture ?? Texture2D.White;

    public LayoutRect LayoutRect => SceneObject.LayoutRect
        ?? throw new InvalidOperationException($"The graphic on '{SceneObject.Name}' needs a layout rectangle.");

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>
    /// Counts geometry rebuild requests. Backends that keep built geometry (laid-out text) rebuild it when the count
    /// has changed since they built it.
    /// </summary>
    public int VerticesDirtyCount { get; private set; }

    /// <summary>
    /// Counts material rebuild requests. Backends that keep material state read the material again only when the
    /// count has changed, so an edit to a material's properties shows once the graphic is marked dirty.
    /// </summary>
    public int MaterialDirtyCount { get; private set; }

    public void SetVerticesDirty() => VerticesDirtyCount++;

    public void SetMaterialDirty() => MaterialDirtyCount++;

    /// <summary>Asks for geometry and material to be rebuilt on the next redraw.</summary>
    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Appends this graphic's triangles in its local rectangle space.</summary>
    protected internal virtual void PopulateMesh(UiMesh mesh)
    {
        var r = LayoutRect.Rect;
        mesh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>Whether the graphic takes a pointer at this screen point (the raycaster has already checked the rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IRaycastFilter filter && (comps[i] is not Behaviour b || b.Enabled)
                    && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    return false;
            }
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
        return true;
    }
}
