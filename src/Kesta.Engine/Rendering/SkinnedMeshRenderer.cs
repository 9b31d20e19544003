using System.Numerics;
using Kesta.Engine.Animation;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>
/// Draws a mesh whose vertices follow the bones of a skeleton: each vertex of <see cref="SharedMesh"/> (in skeleton
/// units, in the skeleton's setup pose) is moved by up to four bones, weighted, from where those bones stand in the
/// setup pose to where they stand now. The deformed copy (<see cref="SkinnedMesh"/>) is rebuilt after every frame's
/// animation, scaled as the skeleton component draws (its units per pixel).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? sharedMesh;
    private SceneSkeleton? skeleton;
    private string[] boneNames = [];
    private BoneWeight[] weights = [];
    private readonly Mesh skinned = new("Skinned");
    private Vector3[] output = [];
    // Per bone: the current world affine times the inverse of the setup one (a, b, c, d, x, y), and the bone itself.
    private float[] bind = [];
    private Bone?[] bones = [];
    private Skeleton? boundTo;

    /// <summary>The mesh as made, in the setup pose.</summary>
    public Mesh? SharedMesh { get => sharedMesh; set { sharedMesh = value; boundTo = null; } }

    /// <summary>The skeleton component whose bones move the mesh.</summary>
    public SceneSkeleton? Skeleton { get => skeleton; set { skeleton = value; boundTo = null; } }

    /// <summary>The bones the weights' indices name.</summary>
    public string[] BoneNames { get => boneNames; set { boneNames = value ?? []; boundTo = null; } }

    /// <summary>One per vertex of the shared mesh.</summary>
    public BoneWeight[] Weights { get => weights; set => weights = value ?? []; }

    /// <summary>The deformed mesh as last built.</summary>
    public Mesh SkinnedMesh => skinned;

    protected internal override void OnAfterFrame()
    {
        if (skeleton?.Skeleton is { } s) Skin(s, skeleton.UnitsPerPixel);
    }

    /// <summary>Rebuilds <see cref="SkinnedMesh"/> from <paramref name="pose"/>'s bones as they stand, times <paramref name="unitScale"/>.</summary>
    public void Skin(Skeleton pose, float unitScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var mesh = sharedMesh;
        if (mesh is null) return;
        var source = mesh.Vertices;
        if (weights.Length != source.Length)
            throw new InvalidOperationException($"The skinned mesh has {source.Length} vertices and {weights.Length} bone weights.");
        if (!ReferenceEquals(boundTo, pose)) Bind(pose);
        // Each bone's move from its setup placement to its current one, as one affine map.
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { } b) continue;
            int o = i * 6;
            float ia = bind[o], ib = bind[o + 1], ic = bind[o + 2], id = bind[o + 3], ix = bind[o + 4], iy = bind[o + 5];
            moves[o] = b.A * ia + b.B * ic;
            moves[o + 1] = b.A * ib + b.B * id;
            moves[o + 2] = b.C * ia + b.D * ic;
            moves[o + 3] = b.C * ib + b.D * id;
            moves[o + 4] = b.A * ix + b.B * iy + b.WorldX;
            moves[o + 5] = b.C * ix + b.D * iy + b.WorldY;
        }
        if (output.Length != source.Length) output = new Vector3[source.Length];
        for (int v = 0; v < source.Length; v++)
        {
            var p = source[v];
            var w = weights[v];
            float x = 0f, y = 0f, total = 0f;
            Add(w.Bone0, w.Weight0, p, ref x, ref y, ref total);
            Add(w.Bone1, w.Weight1, p, ref x, ref y, ref total);
            Add(w.Bone2, w.Weight2, p, ref x, ref y, ref total);
            Add(w.Bone3, w.Weight3, p, ref x, ref y, ref total);
            // Weights that fall short of 1 (or bones that are missing) leave the rest of the vertex where it was made.
            if (total < 1f) { x += p.X * (1f - total); y += p.Y * (1f - total); }
            output[v] = new Vector3(x * unitScale, y * unitScale, p.Z * unitScale);
        }
        if (skinned.Triangles.Length != mesh.Triangles.Length)
        {
            skinned.Vertices = output;
            skinned.Uv = mesh.Uv;
            skinned.Colors = mesh.Colors;
            skinned.Triangles = mesh.Triangles;
        }
        else
        {
            skinned.Vertices = output;
        }
        skinned.RecalculateBounds();
    }

    private float[] moves = [];

    private void Add(int bone, float weight, Vector3 p, ref float x, ref float y, ref float total)
    {
        if (weight == 0f || (uint)bone >= (uint)bones.Length || bones[bone] is null) return;
        int o = bone * 6;
        x += weight * (moves[o] * p.X + moves[o + 1] * p.Y + moves[o + 4]);
        y += weight * (moves[o + 2] * p.X + moves[o + 3] * p.Y + moves[o + 5]);
        total += weight;
    }

    /// <summary>Finds the named bones and works out the inverse of each one's setup placement.</summary>
    private void Bind(Skeleton pose)
    {
        var setup = new Skeleton(pose.Data);
        setup.UpdateWorldTransform();
        bones = new Bone?[boneNames.Length];
        bind = new float[boneNames.Length * 6];
        moves = new float[boneNames.Length * 6];
        for (int i = 0; i < boneNames.Length; i++)
        {
            bones[i] = pose.FindBone(boneNames[i]);
            if (setup.FindBone(boneNames[i]) is not { } s) continue;
            float det = s.A * s.D - s.B * s.C;
            if (MathF.Abs(det) < 1e-12f) { bones[i] = null; continue; }
            float inv = 1f / det;
            int o = i * 6;
            bind[o] = s.D * inv;
            bind[o + 1] = -s.B * inv;
            bind[o + 2] = -s.C * inv;
            bind[o + 3] = s.A * inv;
            bind[o + 4] = -(bind[o] * s.WorldX + bind[o + 1] * s.WorldY);
            bind[o + 5] = -(bind[o + 2] * s.WorldX + bind[o + 3] * s.WorldY);
        }
        boundTo = pose;
    }
}
