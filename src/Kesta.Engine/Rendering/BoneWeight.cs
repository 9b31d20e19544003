namespace Kesta.Engine.Rendering;

/// <summary>Up to four bones that move one vertex of a skinned mesh, by index into the renderer's bone names, with their weights (which should add up to 1).</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>A vertex that follows one bone wholly.</summary>
    public static BoneWeight One(int bone) => new() { Bone0 = bone, Weight0 = 1f };

    public override readonly string ToString() =>
        FormattableString.Invariant($"BoneWeight({Bone0}:{Weight0}, {Bone1}:{Weight1}, {Bone2}:{Weight2}, {Bone3}:{Weight3})");
}
