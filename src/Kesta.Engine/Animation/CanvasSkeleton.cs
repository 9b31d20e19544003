using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Animation;

/// <summary>
/// A skeleton inside a user-interface canvas: its quads are this graphic's geometry, with the skeleton's origin at
/// the layout rectangle's pivot and one skeleton unit per canvas unit (times <see cref="Scale"/>).
/// </summary>
/// <remarks>The skeleton and the animation state are null until the component has skeleton data.</remarks>
public sealed class CanvasSkeleton : Graphic
{
    [Persistent] private SkeletonData? skeletonData;
    [Persistent] private string? initialSkin;
    [Persistent] private string? animationName;
    [Persistent] private bool loop = true;
    [Persistent] private float timeScale = 1f;
    [Persistent] private float scale = 1f;

    private readonly SkeletonPlayer player = new();

    public Skeleton? Skeleton => player.Skeleton;

    public AnimationState? AnimationState => player.State;

    /// <summary>Setting it makes a fresh skeleton and state in the setup pose.</summary>
    public SkeletonData? SkeletonData
    {
        get => skeletonData;
        set
        {
            skeletonData = value;
            Initialize();
        }
    }

    public string? InitialSkin { get => initialSkin; set => initialSkin = value; }

    public string? AnimationName { get => animationName; set => animationName = value; }

    public bool Loop { get => loop; set => loop = value; }

    public float TimeScale { get => timeScale; set => timeScale = value; }

    /// <summary>Canvas units per skeleton unit.</summary>
    public float Scale { get => scale; set { scale = value; SetVerticesDirty(); } }

    /// <summary>Whether the state advances each frame; a frozen skeleton keeps its pose.</summary>
    public bool Freeze { get; set; }

    public override Texture2D MainTexture => skeletonData?.Texture ?? Texture2D.White;

    /// <summary>A bone's origin in world space, or null when there is no skeleton or no such bone.</summary>
    public Vector3? GetBoneWorldPosition(string boneName) => player.BoneWorldPosition(Transform, boneName, scale);

    public void Initialize()
    {
        player.Initialize(skeletonData, initialSkin, animationName, loop);
        SetAllDirty();
    }

    protected internal override void OnCreated()
    {
        if (skeletonData is not null && player.Skeleton is null) Initialize();
    }

    protected internal override void OnFrame()
    {
        if (Freeze || player.Skeleton is null) return;
        long t = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        player.Step(Runtime.Time.DeltaTime * timeScale);
        SetVerticesDirty();
        Kesta.Engine.Diagnostics.FrameProfiler.End(Kesta.Engine.Diagnostics.ProfilePhase.Animation, t);
    }

    protected internal override void PopulateMesh(UiMesh mesh)
    {
        if (player.Skeleton is not { } skeleton) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        var order = skeleton.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            if (slot.Attachment is not { } a) continue;
            a.ComputeWorldCorners(slot.Bone, corners);
            var c = SkeletonMeshBuilder.Multiply(SkeletonMeshBuilder.Multiply(Color, slot.Color), a.Color);
            var uv = a.Uvs;
            int v0 = mesh.AddVertex(corners[0] * scale, uv[0], c);
            int v1 = mesh.AddVertex(corners[1] * scale, uv[1], c);
            int v2 = mesh.AddVertex(corners[2] * scale, uv[2], c);
            int v3 = mesh.AddVertex(corners[3] * scale, uv[3], c);
            mesh.AddTriangle(v0, v1, v2);
            mesh.AddTriangle(v0, v2, v3);
        }
    }
}
