/*
 * Builds the mesh of a sprite or plain-colour rectangle. The setters store their value and mark
 * the graphic dirty, and PopulateMesh later reads the fields. A simple image is one quad; a filled
 * one is a shortened quad for horizontal and vertical fills, or a triangle fan from AddRadial,
 * whose rim points come from EdgePoint. Texture coordinates are cut by the same fraction as the
 * geometry, so a partial fill crops the sprite instead of squeezing it.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>A sprite (or plain colour) over the layout rectangle, whole or partly filled.</summary>
public class Image : MaskableGraphic
{
    [Persistent] private Sprite? sprite;
    [Persistent] private ImageType type;
    [Persistent] private FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>
    /// Linear fills grow from the right or top edge when this is 1 and from the left or bottom for
    /// any other value; radial fills use only its low two bits.
    /// </summary>
    [Persistent] private int fillOrigin;
    [Persistent] private float fillAmount = 1f;
    [Persistent] private bool fillClockwise = true;

    /// <summary>
    /// The sprite also decides MainTexture, so more than the vertices must be marked dirty.
    /// </summary>
    public Sprite? Sprite { get => sprite; set { sprite = value; SetAllDirty(); } }

    public ImageType Type { get => type; set { type = value; SetVerticesDirty(); } }

    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SetVerticesDirty(); } }

    public int FillOrigin { get => fillOrigin; set { fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>
    /// The visible fraction of a filled image. Stored as given; drawing clamps it to 0..1, so a caller can pass
    /// values outside that range without losing them.
    /// </summary>
    public float FillAmount { get => fillAmount; set { fillAmount = value; SetVerticesDirty(); } }

    public bool FillClockwise { get => fillClockwise; set { fillClockwise = value; SetVerticesDirty(); } }

    public override Texture2D MainTexture => sprite?.Texture ?? base.MainTexture;

    protected internal override void PopulateMesh(UiMesh mesh)
    {
        var r = LayoutRect.Rect;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var col = Color;
        if (type == ImageType.Simple)
        {
            mesh.AddQuad(r.Min, r.Max, uv.Min, uv.Max, col);
            return;
        }
        // NaN becomes 0 first because Math.Clamp would return it unchanged and it would pass the
        // test below.
        float f = Math.Clamp(float.IsNaN(fillAmount) ? 0f : fillAmount, 0f, 1f);
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f, uw = uv.Width * f;
                if (fillOrigin == 1)
                    mesh.AddQuad(new(r.XMax - w, r.YMin), r.Max, new(uv.XMax - uw, uv.YMin), uv.Max, col);
                else
                    mesh.AddQuad(r.Min, new(r.XMin + w, r.YMax), uv.Min, new(uv.XMin + uw, uv.YMax), col);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * f, uh = uv.Height * f;
                if (fillOrigin == 1)
                    mesh.AddQuad(new(r.XMin, r.YMax - h), r.Max, new(uv.XMin, uv.YMax - uh), uv.Max, col);
                else
                    mesh.AddQuad(r.Min, new(r.XMax, r.YMin + h), uv.Min, new(uv.XMax, uv.YMin + uh), col);
                break;
            }
            default:
                AddRadial(mesh, r, uv, col, f);
                break;
        }
    }

    private void AddRadial(UiMesh mesh, Rect r, Rect uv, Color col, float f)
    {
        var c = r.Center;
        // Start angle (radians, counter-clockwise from +X) of the four origins: bottom, right, top, left.
        float start = (fillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = f * 2f * MathF.PI * (fillClockwise ? -1f : 1f);
        // One step per 5 degrees of sweep, rounded up: a fill of 0.3 sweeps 108 degrees and takes
        // 22 steps.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 36f)));
        Vector2 ToUv(Vector2 p) => new(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);
        int centre = mesh.AddVertex(c, ToUv(c), col);
        int prev = -1;
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var p = EdgePoint(r, c, a);
            int v = mesh.AddVertex(p, ToUv(p), col);
            // The first pass has no previous rim vertex, so it only records one.
            if (prev >= 0) mesh.AddTriangle(centre, prev, v);
            prev = v;
        }
    }

    /// <summary>Where the ray from the centre at this angle leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.PositiveInfinity;
        // The side reached first bounds the ray. For a 200 by 100 rectangle at 45 degrees, tx is
        // about 141 and ty about 71, so the point lies on the top edge, 50 right of centre.
        return c + d * MathF.Min(tx, ty);
    }
}
