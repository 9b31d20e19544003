/*
 * Builds the shared primitive meshes in code, each on first use: a Lazy field runs its builder
 * once and hands the same Mesh to later callers, GetPrimitive included. The builders keep
 * positions, normals and texture coordinates in step, so entry i of each describes vertex i.
 * Triangles is assigned last, because its setter checks the indices against the vertices already
 * set. Points are duplicated where neighbouring faces need different normals or texture
 * coordinates.
 */
using System.Numerics;

namespace Kesta.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Lazy's default mode lets one thread build while others wait, so simultaneous first reads
    /// still get one instance.
    /// </summary>
    private static readonly Lazy<Mesh> cube = new(() => BuildCube());
    private static readonly Lazy<Mesh> sphere = new(() => BuildSphere(24, 16));
    private static readonly Lazy<Mesh> cylinder = new(() => BuildCylinder(24));
    private static readonly Lazy<Mesh> quad = new(() => BuildQuad());

    /// <summary>Unit cube centred on the origin. Shared: do not change it; build your own mesh instead.</summary>
    public static Mesh Cube => cube.Value;

    /// <summary>Sphere of diameter 1 centred on the origin. Shared.</summary>
    public static Mesh Sphere => sphere.Value;

    /// <summary>Cylinder of diameter 1 and height 2 along Y, centred on the origin. Shared.</summary>
    public static Mesh Cylinder => cylinder.Value;

    /// <summary>1 x 1 quad in the XY plane facing -Z, centred on the origin. Shared.</summary>
    public static Mesh Quad => quad.Value;

    /// <summary>The shared primitive of that name ("Cube", "Sphere", "Cylinder", "Quad"), or null.</summary>
    public static Mesh? GetPrimitive(string name) => name switch
    {
        "Cube" => Cube,
        "Sphere" => Sphere,
        "Cylinder" => Cylinder,
        "Quad" => Quad,
        _ => null,
    };

    /// <summary>
    /// Six faces with four vertices of their own give 24 vertices and 36 indices, so each face
    /// keeps a flat normal and the full texture square.
    /// </summary>
    private static Mesh BuildCube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        var idx = new List<int>();
        // The texture's x runs along u and its y along w. Since all three vectors have length 1,
        // halving them puts the corners on the unit cube. b is the vertex count before this face,
        // so the second face starts at 4 and adds 4, 5, 6, 4, 6, 7.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            var c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); t.Add(new(0, 0));
            v.Add(c + u * 0.5f - w * 0.5f); t.Add(new(1, 0));
            v.Add(c + u * 0.5f + w * 0.5f); t.Add(new(1, 1));
            v.Add(c - u * 0.5f + w * 0.5f); t.Add(new(0, 1));
            for (int i = 0; i < 4; i++) n.Add(normal);
            // u x w = normal, so these two triangles wind counter-clockwise seen from outside.
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        // Each call must keep u x w equal to the normal, here -Z x Y = X; swapping the two would
        // turn the face inside out.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh("Cube") { Vertices = v.ToArray(), Normals = n.ToArray(), Uv = t.ToArray() };
        m.Triangles = idx.ToArray();
        return m;
    }

    /// <summary>
    /// Rings run from the top pole (phi = 0) to the bottom one. Each ring repeats its first point
    /// at k = slices, so the texture can reach 1 there without jumping back to 0. 24 slices and 16
    /// stacks make 25 x 17 = 425 vertices.
    /// </summary>
    private static Mesh BuildSphere(int slices, int stacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        var idx = new List<int>();
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            for (int k = 0; k <= slices; k++)
            {
                float theta = 2f * MathF.PI * k / slices;
                // dir has length 1, so it serves as the normal unchanged, and half of it lies on
                // the sphere.
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * 0.5f);
                n.Add(dir);
                t.Add(new((float)k / slices, 1f - (float)s / stacks));
            }
        }
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
            for (int k = 0; k < slices; k++)
            {
                // b lies directly below a on the next ring. With rows of 25, s = 1 and k = 2 give
                // a = 27 and b = 52, so the triangles are 27, 28, 52 and 28, 53, 52.
                int a = s * row + k, b = a + row;
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        var m = new Mesh("Sphere") { Vertices = v.ToArray(), Normals = n.ToArray(), Uv = t.ToArray() };
        m.Triangles = idx.ToArray();
        return m;
    }

    /// <summary>
    /// Wall and caps share no vertices, because wall normals point sideways and cap normals up or
    /// down. With 24 slices the wall takes 50 vertices and each cap 26.
    /// </summary>
    private static Mesh BuildCylinder(int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        var idx = new List<int>();
        for (int k = 0; k <= slices; k++)
        {
            float a = 2f * MathF.PI * k / slices;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(d * 0.5f + new Vector3(0, -1, 0)); n.Add(d); t.Add(new((float)k / slices, 0));
            v.Add(d * 0.5f + new Vector3(0, 1, 0)); n.Add(d); t.Add(new((float)k / slices, 1));
        }
        for (int k = 0; k < slices; k++)
        {
            // Wall vertices alternate bottom and top, so slice 1 uses 2 and 3, and then 4 and 5
            // from the next column.
            int b = k * 2;
            idx.AddRange([b, b + 1, b + 2, b + 1, b + 3, b + 2]);
        }
        foreach (float y in new[] { 1f, -1f })
        {
            int centre = v.Count;
            v.Add(new(0, y, 0)); n.Add(new(0, y, 0)); t.Add(new(0.5f, 0.5f));
            for (int k = 0; k <= slices; k++)
            {
                float a = 2f * MathF.PI * k / slices;
                v.Add(new(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f)); n.Add(new(0, y, 0));
                t.Add(new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int k = 0; k < slices; k++)
            {
                // Rim point k sits at centre + 1 + k. The angle turns from +X towards +Z,
                // clockwise seen from above, so the top cap takes the later rim point first and
                // the bottom cap the earlier one; both then face outward.
                if (y > 0) idx.AddRange([centre, centre + k + 2, centre + k + 1]);
                else idx.AddRange([centre, centre + k + 1, centre + k + 2]);
            }
        }
        var m = new Mesh("Cylinder") { Vertices = v.ToArray(), Normals = n.ToArray(), Uv = t.ToArray() };
        m.Triangles = idx.ToArray();
        return m;
    }

    private static Mesh BuildQuad()
    {
        var m = new Mesh("Quad")
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        // These orders run clockwise seen from +Z, hence counter-clockwise from -Z, matching the
        // normals.
        m.Triangles = [0, 2, 1, 0, 3, 2];
        return m;
    }
}
