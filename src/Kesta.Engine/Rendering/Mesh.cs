/*
 * Stores geometry as parallel arrays plus an index list, and raises the inherited Version when an
 * array is assigned. Set Vertices before Triangles, because indices are checked against the
 * current vertices. Arrays are kept by reference, so editing an element in place updates neither
 * Version nor Bounds.
 */
using System.Numerics;

namespace Kesta.Engine.Rendering;

/// <summary>Triangles with per-vertex positions, normals, texture coordinates and colours.</summary>
public sealed partial class Mesh : RenderAsset
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] triangles = [];

    public Mesh(string name = "Mesh") : base(name) { }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            RecalculateBounds();
            Touch();
        }
    }

    public Vector3[] Normals { get => normals; set { normals = value ?? []; Touch(); } }

    public Vector2[] Uv { get => uv; set { uv = value ?? []; Touch(); } }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get => colors; set { colors = value ?? []; Touch(); } }

    /// <summary>Vertex indices, three per triangle, counter-clockwise seen from the front.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0) throw new ArgumentException("The index count must be a multiple of 3.", nameof(value));
            // The cast turns a negative index into a huge one, so one comparison covers both ends:
            // with 4 vertices, 0 to 3 pass while -1 and 4 throw, leaving the old triangles in
            // place.
            foreach (int i in t)
                if ((uint)i >= (uint)vertices.Length)
                    throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices; set the vertices first.", nameof(value));
            triangles = t;
            Touch();
        }
    }

    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds { get; private set; }

    public void RecalculateBounds()
    {
        // Without this exit the infinite starting corners below would reach the bounds.
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting inverted lets the first vertex replace both corners: (1,2,0) and (-1,5,0) give
        // min (-1,2,0) and max (1,5,0).
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }
}
