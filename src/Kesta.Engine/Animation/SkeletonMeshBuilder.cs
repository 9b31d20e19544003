/*
 * Turns a posed skeleton into one mesh by walking its draw order and writing a quad per slot, so
 * later slots come later in the triangle list. Vertex arrays persist between calls and are
 * replaced only when the slot count changes. Corners are computed from each slot's bone as it
 * stands, so the skeleton must be posed before Build runs.
 */
using System.Numerics;
using Kesta.Engine.Rendering;

namespace Kesta.Engine.Animation;

/// <summary>
/// Keeps one mesh of four vertices per slot and rewrites it in place for each pose: slots without an attachment
/// become empty quads, so the index buffer only changes when the slot count does.
/// </summary>
internal sealed class SkeletonMeshBuilder
{
    private readonly Mesh mesh = new("Skeleton");
    private Vector3[] vertices = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private Vector3[] normals = [];

    /// <summary>
    /// Returns the same Mesh instance on each call, so a later call overwrites what an earlier
    /// caller holds.
    /// </summary>
    public Mesh Build(Skeleton skeleton, float unitsPerPixel, Color tint)
    {
        var order = skeleton.DrawOrder;
        int n = order.Count;
        bool resized = vertices.Length != n * 4;
        if (resized)
        {
            vertices = new Vector3[n * 4];
            uvs = new Vector2[n * 4];
            colors = new Color[n * 4];
            normals = new Vector3[n * 4];
            Array.Fill(normals, -Vector3.UnitZ);
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < n; i++)
        {
            var slot = order[i];
            int v = i * 4;
            if (slot.Attachment is not { } a)
            {
                // Four equal positions give triangles without area; the stale UVs and colours left
                // here therefore never show.
                vertices.AsSpan(v, 4).Clear();
                continue;
            }
            a.ComputeWorldCorners(slot.Bone, corners);
            var c = Multiply(Multiply(tint, slot.Color), a.Color);
            var uv = a.Uvs;
            for (int k = 0; k < 4; k++)
            {
                vertices[v + k] = new Vector3(corners[k] * unitsPerPixel, 0f);
                uvs[v + k] = uv[k];
                colors[v + k] = c;
            }
        }
        mesh.Vertices = vertices;
        mesh.Uv = uvs;
        mesh.Colors = colors;
        if (resized)
        {
            mesh.Normals = normals;
            // Slot 2 starts at vertex 8 and index 12, giving triangles 8, 9, 10 and 8, 10, 11.
            var tris = new int[n * 6];
            for (int i = 0; i < n; i++)
            {
                int v = i * 4, t = i * 6;
                tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
                tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
            }
            mesh.Triangles = tris;
        }
        return mesh;
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
