/*
 * Caches one GPU copy per engine mesh or texture, keyed by object identity and stored with the
 * version it was uploaded from. A lookup returns the copy while the versions match; otherwise the
 * stale copy is unloaded and a new one is made. Entries stay, and keep their engine asset
 * reachable, until they are replaced or the cache is disposed. The cache owns the handles it
 * returns, so callers must not unload them or hold them across a version change.
 */
using System.Runtime.InteropServices;
using Kesta.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Kesta.Engine.Rendering.Mesh;
using EngineTexture = Kesta.Engine.Rendering.Texture2D;

namespace Kesta.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again when the asset's version changes.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<EngineMesh, (Mesh Mesh, int Version)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Meshes already warned about, so that drawing one in every frame does not repeat the message.
    /// </summary>
    private readonly HashSet<EngineMesh> refused = new(ReferenceEqualityComparer.Instance);

    public bool TryGetMesh(EngineMesh mesh, out Mesh gpu)
    {
        if (meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Mesh;
            return true;
        }
        // On a plain miss the entry is default and its VaoId is 0, so only a stale copy is
        // unloaded. It must also leave the dictionary now: the oversize path below stores nothing,
        // and Dispose would otherwise unload the same mesh twice.
        if (entry.Mesh.VaoId != 0) RL.UnloadMesh(entry.Mesh);
        meshes.Remove(mesh);
        // With 65536 vertices the highest index is 65535, the largest a ushort holds. One more
        // vertex would need index 65536, which the cast in Upload would wrap to 0.
        if (mesh.Vertices.Length > ushort.MaxValue + 1)
        {
            // 16-bit indices are what the drawing library uploads; a larger mesh is reported once and skipped.
            if (refused.Add(mesh)) Log.Warning($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; at most 65536 can be drawn.");
            gpu = default;
            return false;
        }
        gpu = Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version);
        return true;
    }

    private static Mesh Upload(EngineMesh source)
    {
        var v = source.Vertices;
        var n = source.Normals;
        var uv = source.Uv;
        var col = source.Colors;
        var tri = source.Triangles;
        var m = new Mesh { VertexCount = v.Length, TriangleCount = tri.Length / 3 };
        // The library frees these with its own allocator when the mesh is unloaded.
        m.Vertices = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        m.Colors = (byte*)RL.MemAlloc((uint)(v.Length * 4));
        // At least one index is allocated even for a mesh without triangles, because Raylib takes
        // a null index pointer to mean that the vertices themselves form triangles.
        m.Indices = (ushort*)RL.MemAlloc((uint)(Math.Max(tri.Length, 1) * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            // Attribute arrays may be shorter than the vertex array. With four vertices and two
            // normals, the last two get an upward normal; missing texture coordinates become (0,
            // 0) and missing colours opaque white.
            var nn = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var t = i < uv.Length ? uv[i] : default;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            var (r, g, b, a) = i < col.Length ? col[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            m.Colors[i * 4] = r;
            m.Colors[i * 4 + 1] = g;
            m.Colors[i * 4 + 2] = b;
            m.Colors[i * 4 + 3] = a;
        }
        for (int i = 0; i < tri.Length; i++) m.Indices[i] = (ushort)tri[i];
        // Fills in the VaoId that TryGetMesh later tests; false asks for static buffers, as a
        // changed mesh is uploaded anew instead of updated.
        RL.UploadMesh(ref m, false);
        return m;
    }

    public Texture2D GetTexture(EngineTexture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
            return entry.Texture;
        // The Id is 0 when the texture was not cached, so only an outdated copy is unloaded.
        if (entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
        var pixels = texture.Pixels;
        Texture2D gpu;
        // The pixels are pinned only while Raylib copies them to the GPU. The image points at
        // managed memory, so it must not be passed to UnloadImage.
        fixed (byte* p = pixels)
        {
            // Rows go up bottom row first, so texture coordinate (0, 0) samples the bottom-left pixel.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        // Clamping stops filtering at one edge from blending in pixels of the opposite edge.
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (m, _) in meshes.Values) RL.UnloadMesh(m);
        foreach (var (t, _) in textures.Values) RL.UnloadTexture(t);
        meshes.Clear();
        textures.Clear();
    }
}
