using System.Numerics;

namespace Kesta.Engine.Rendering;

/// <summary>
/// Growable world-space triangles for what is rebuilt every frame (sprites, particles, trails): positions in world
/// units, texture coordinates and colours. Reused from frame to frame, so filling it allocates nothing once grown.
/// </summary>
public sealed class WorldMesh
{
    public struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Color Color;
    }

    private Vertex[] vertices = new Vertex[1024];
    private int[] indices = new int[1536];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>A quad from four corners in order around it, with the texture region's corners in the same order.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color ca, Color cb, Color cc, Color cd)
    {
        if (VertexCount + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        if (IndexCount + 6 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        int v = VertexCount;
        vertices[v] = new Vertex { Position = a, Uv = ua, Color = ca };
        vertices[v + 1] = new Vertex { Position = b, Uv = ub, Color = cb };
        vertices[v + 2] = new Vertex { Position = c, Uv = uc, Color = cc };
        vertices[v + 3] = new Vertex { Position = d, Uv = ud, Color = cd };
        VertexCount += 4;
        int i = IndexCount;
        indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
        indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        IndexCount += 6;
    }
}
