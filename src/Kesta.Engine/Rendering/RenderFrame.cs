using System.Numerics;
using Kesta.Engine.UI;

namespace Kesta.Engine.Rendering;

/// <summary>
/// Everything one frame draws, in order, resolved to matrices and screen-space geometry. The engine fills it; a
/// backend only replays it. Its lists are reused from frame to frame, so building a frame allocates nothing once
/// they have grown.
/// </summary>
public sealed class RenderFrame
{
    public struct CameraPass
    {
        public Camera Camera;
        public Matrix4x4 View;
        public Matrix4x4 Projection;
        /// <summary>Pixels from the bottom-left.</summary>
        public Rect PixelRect;
        public Color ClearColor;
        public CameraClearMode ClearMode;
        public int MeshStart, MeshCount, LineStart, LineCount;
        /// <summary>Sprites, particles and trails of this camera, in <see cref="WorldDraws"/>, in drawing order.</summary>
        public int WorldStart, WorldCount;
    }

    /// <summary>One renderer's triangles in <see cref="WorldMesh"/>, drawn blended without writing depth.</summary>
    public struct WorldDraw
    {
        public Renderer Renderer;
        public Texture2D Texture;
        public int IndexStart, IndexCount;
    }

    public struct MeshDraw
    {
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 World;
    }

    public struct LineDraw
    {
        public LineRenderer Line;
        public Material? Material;
        public int PointStart, PointCount;
    }

    public enum UiDrawKind { Geometry, Text }

    public struct UiDraw
    {
        public UiDrawKind Kind;
        public Graphic Graphic;
        public Texture2D Texture;
        public Material Material;
        public int IndexStart, IndexCount;
        /// <summary>Text only: the rectangle in screen pixels from the bottom-left, and screen pixels per canvas unit.</summary>
        public Rect ScreenRect;
        public float Scale;
        /// <summary>The root canvas's pivot in screen pixels and its scale: what turns pixels into canvas units.</summary>
        public Vector2 CanvasPivot;
        public float CanvasScale;
        /// <summary>When <see cref="Clipped"/>, only pixels inside this screen rectangle (from the bottom-left) are drawn.</summary>
        public bool Clipped;
        public Rect Clip;
    }

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    public List<CameraPass> Cameras { get; } = new();

    public List<MeshDraw> Meshes { get; } = new();

    public List<LineDraw> Lines { get; } = new();

    public List<Vector3> LinePoints { get; } = new();

    public UiMesh UiMesh { get; } = new();

    public WorldMesh WorldMesh { get; } = new();

    public List<WorldDraw> WorldDraws { get; } = new();

    public List<UiDraw> UiDraws { get; } = new();

    public List<GuiLabel> Labels { get; } = new();

    public bool HasLight { get; internal set; }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 LightDirection { get; internal set; }

    public Color LightColor { get; internal set; }

    public float LightIntensity { get; internal set; }

    public Color Ambient { get; internal set; }

    public void Clear()
    {
        Cameras.Clear();
        Meshes.Clear();
        Lines.Clear();
        LinePoints.Clear();
        UiMesh.Clear();
        WorldMesh.Clear();
        WorldDraws.Clear();
        UiDraws.Clear();
        Labels.Clear();
        HasLight = false;
    }
}
