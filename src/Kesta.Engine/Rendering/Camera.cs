using Kesta.Engine.Platform;
using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>
/// A view into the scene: looks along its transform's forward (+Z) with up +Y. Screen points are pixels of the
/// engine's screen with the origin at the bottom-left; z of a screen point is the distance along the view.
/// </summary>
public sealed partial class Camera : ScriptBehaviour
{
    [Persistent] private float fieldOfView = 60f;
    [Persistent] private bool orthographic;
    [Persistent] private float orthographicSize = 5f;
    [Persistent] private float nearClipPlane = 0.3f;
    [Persistent] private float farClipPlane = 1000f;
    [Persistent] private Color clearColor = new(0.19f, 0.3f, 0.47f, 1f);
    [Persistent] private CameraClearMode clearMode = CameraClearMode.SolidColor;
    [Persistent] private float depth;
    [Persistent] private int cullingMask = -1;
    [Persistent] private Rect viewport = new(0, 0, 1, 1);

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }

    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the visible height in world units (orthographic only).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    public Color ClearColor { get => clearColor; set => clearColor = value; }

    public CameraClearMode ClearMode { get => clearMode; set => clearMode = value; }

    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float Depth { get => depth; set => depth = value; }

    /// <summary>Layers of the objects this camera draws.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    /// <summary>The part of the screen drawn into, as fractions of it (0..1).</summary>
    public Rect Viewport { get => viewport; set => viewport = value; }

    /// <summary>The camera tagged as main: the first enabled camera on an object named "Main Camera", else the first enabled camera.</summary>
    public static Camera? Main => RenderWorld.For(EngineRuntime.RequireCurrent()).MainCamera;

    protected internal override void OnEnabled() => RenderWorld.For(Runtime).Add(this);

    protected internal override void OnDisabled() => RenderWorld.For(Runtime).Remove(this);
}
