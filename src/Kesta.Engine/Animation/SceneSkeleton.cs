using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Animation;

/// <summary>
/// A skeleton in the scene, drawn as textured quads in the object's XY plane through the object's mesh renderer
/// (added when missing). It advances its animation state every frame and rebuilds the quads.
/// </summary>
/// <remarks>
/// The skeleton and the animation state exist once skeleton data is set (from a file on creation, or through
/// <see cref="SkeletonData"/>); until then both are null. Skeleton units are pixels: <see cref="UnitsPerPixel"/>
/// (0.01 by default, the sprites' 100 pixels per unit) turns them into the object's units.
/// </remarks>
public sealed class SceneSkeleton : ScriptBehaviour
{
    [Persistent] private SkeletonData? skeletonData;
    [Persistent] private string? initialSkin;
    [Persistent] private string? animationName;
    [Persistent] private bool loop = true;
    [Persistent] private float timeScale = 1f;
    [Persistent] private float unitsPerPixel = 0.01f;
    [Persistent] private Color color = Color.White;

    private readonly SkeletonPlayer player = new();
    private readonly SkeletonMeshBuilder mesh = new();

    /// <summary>Null until the component has skeleton data.</summary>
    public Skeleton? Skeleton => player.Skeleton;

    /// <summary>Null until the component has skeleton data.</summary>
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

    /// <summary>The skin set when the skeleton is made.</summary>
    public string? InitialSkin { get => initialSkin; set => initialSkin = value; }

    /// <summary>The animation started on track 0 when the skeleton is made.</summary>
    public string? AnimationName { get => animationName; set => animationName = value; }

    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Multiplies the frame time the state advances by.</summary>
    public float TimeScale { get => timeScale; set => timeScale = value; }

    public float UnitsPerPixel { get => unitsPerPixel; set => unitsPerPixel = value; }

    /// <summary>Tints every attachment.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Whether the state advances each frame; a frozen skeleton keeps its pose.</summary>
    public bool Freeze { get; set; }

    /// <summary>A bone's origin in world space, or null when there is no skeleton or no such bone.</summary>
    public Vector3? GetBoneWorldPosition(string boneName) => player.BoneWorldPosition(Transform, boneName, unitsPerPixel);

    /// <summary>Makes a fresh skeleton and state from the skeleton data, in the setup pose with the start skin and animation.</summary>
    public void Initialize()
    {
        player.Initialize(skeletonData, initialSkin, animationName, loop);
        if (player.Skeleton is { } skeleton) Draw(skeleton);
    }

    protected internal override void OnCreated()
    {
        if (skeletonData is not null && player.Skeleton is null) Initialize();
    }

    protected internal override void OnFrame()
    {
        if (Freeze || player.Skeleton is not { } skeleton) return;
        long t = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        player.Step(Runtime.Time.DeltaTime * timeScale);
        Draw(skeleton);
        Kesta.Engine.Diagnostics.FrameProfiler.End(Kesta.Engine.Diagnostics.ProfilePhase.Animation, t);
    }

    private void Draw(Skeleton skeleton)
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        var texture = skeleton.Data.Texture;
        if (renderer.SharedMaterial is not { } material || material.MainTexture != texture)
            renderer.SharedMaterial = new Material(ShaderNames.Unlit, skeleton.Data.Name) { MainTexture = texture };
        filter.Mesh = mesh.Build(skeleton, unitsPerPixel, color);
    }
}
