using System.Numerics;

namespace Kesta.Engine.UI;

/// <summary>
/// Growable vertex and index buffers that graphics append to. Vertices are given in the graphic's local rectangle
/// space and land in screen pixels through the mapping set by the caller, so one code path serves overlay and
/// camera canvases.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] vertices = new UiVertex[256];
    private int[] indices = new int[384];
    private Matrix4x4 toWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToClip;
    private bool project;
    private Vector2 screenSize;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Drops what was appended after the given counts (a graphic that turned out to be clipped away).</summary>
    public void Truncate(int vertexCount, int indexCount)
    {
        VertexCount = Math.Min(VertexCount, vertexCount);
        IndexCount = Math.Min(IndexCount, indexCount);
    }

    /// <summary>The screen bounds of the vertices from <paramref name="start"/> on.</summary>
    public Rect BoundsFrom(int start)
    {
        if (start >= VertexCount) return default;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = start; i < VertexCount; i++)
        {
            min = Vector2.Min(min, vertices[i].Position);
            max = Vector2.Max(max, vertices[i].Position);
        }
        return Rect.FromMinMax(min, max);
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Local-to-world of the graphic, and the camera's world-to-clip when its canvas has one.</summary>
    public void SetMapping(in Matrix4x4 localToWorld, Matrix4x4? worldToClip, Vector2 screen)
    {
        toWorld = localToWorld;
        project = worldToClip.HasValue;
        this.worldToClip = worldToClip ?? default;
        screenSize = screen;
    }

    public Vector2 ToScreen(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), toWorld);
        if (!project) return new Vector2(w.X, w.Y);
        var c = Vector4.Transform(new Vector4(w, 1f), worldToClip);
        float iw = 1f / (MathF.Abs(c.W) < 1e-12f ? 1e-12f : c.W);
        return new Vector2((c.X * iw * 0.5f + 0.5f) * screenSize.X, (c.Y * iw * 0.5f + 0.5f) * screenSize.Y);
    }

    /// <summary>Adds a vertex given in local rectangle space; returns its index.</summary>
    public int AddVertex(Vector2 local, Vector2 uv, Color color)
    {
        if (VertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[VertexCount] = new UiVertex(ToScreen(local), uv, color);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }

    /// <summary>An axis-aligned quad in local space with its texture region.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int a = AddVertex(min, uvMin, color);
        int b = AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        int c = AddVertex(max, uvMax, color);
        int d = AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
