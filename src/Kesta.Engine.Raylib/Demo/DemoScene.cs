using System.Numerics;
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Raylib.Demo;

/// <summary>
/// The start scene shown until the launcher takes over: a lit cube and sphere, a line, a partly filled progress bar
/// with an outlined caption, and an immediate-mode label. Its layout constants are public so a screenshot can be
/// checked against them.
/// </summary>
public static class DemoScene
{
    public static readonly Color CubeColor = new(0.9f, 0.25f, 0.2f);
    public static readonly Color SphereColor = new(0.25f, 0.8f, 0.35f);
    public static readonly Color Background = new(0.1f, 0.13f, 0.2f);
    public static readonly Color BarEmptyColor = new(0.25f, 0.25f, 0.28f);
    public static readonly Color BarFillColor = new(1f, 0.62f, 0.1f);
    public static readonly Color CaptionColor = Color.White;
    public static readonly Color LabelColor = new(1f, 0.9f, 0.2f);
    public static readonly Color LineColor = new(0.3f, 0.7f, 1f);

    /// <summary>The bar in canvas units (= screen pixels at scale 1), from the bottom-left.</summary>
    public static readonly Rect BarRect = new(140, 360, 800, 80);

    public const float BarFill = 0.6f;

    /// <summary>The caption's rectangle above the bar, from the bottom-left.</summary>
    public static readonly Rect CaptionRect = new(140, 460, 800, 120);

    /// <summary>The immediate-mode label's rectangle, from the top-left.</summary>
    public static readonly Rect LabelRect = new(40, 40, 900, 80);

    public static readonly Vector3 CubePosition = new(-1.1f, 0.6f, 0f);
    public static readonly Vector3 SpherePosition = new(1.1f, 0.6f, 0f);

    /// <summary>Builds the scene in the current runtime's active scene.</summary>
    public static void Build()
    {
        PresentationComponents.Register();

        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 1.2f, -11f);
        camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = Background;
        camObj.AddComponent<PhysicsRaycaster>();

        var lightObj = new SceneObject("Directional Light");
        lightObj.Transform.Rotation = LookRotation(Vector3.Normalize(new Vector3(0.4f, -0.6f, 0.7f)));
        lightObj.AddComponent<Light>();

        var lit = new Material(ShaderNames.Lit, "Lit");
        AddShape("Cube", Mesh.Cube, CubePosition, Quaternion.CreateFromYawPitchRoll(0.6f, 0.45f, 0f), 1.0f, CubeColor, lit).AddComponent<BoxCollider>();
        AddShape("Sphere", Mesh.Sphere, SpherePosition, Quaternion.Identity, 1.1f, SphereColor, lit).AddComponent<SphereCollider>();

        var lineObj = new SceneObject("Line");
        var line = lineObj.AddComponent<LineRenderer>();
        line.PositionCount = 5;
        line.SetPositions([new(-1.8f, -0.9f, 0), new(-0.9f, -0.5f, 0), new(0, -0.9f, 0), new(0.9f, -0.5f, 0), new(1.8f, -0.9f, 0)]);
        line.Width = 0.06f;
        line.Color = LineColor;
        line.SharedMaterial = new Material(ShaderNames.Unlit, "Line");

        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObj = new SceneObject("Canvas", layout: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        canvas.UpdatePlacement();

        var barBack = AddUi<Image>(canvas, "ProgressBack", BarRect);
        barBack.Color = BarEmptyColor;
        var barFill = AddUi<Image>(barBack, "ProgressFill", new Rect(0, 0, BarRect.Width, BarRect.Height));
        barFill.Color = BarFillColor;
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.FillAmount = BarFill;

        var caption = AddUi<RichTextLabel>(canvas, "Caption", CaptionRect);
        caption.Text = "Loading 60%";
        caption.FontSize = 96;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Color = CaptionColor;
        var captionMaterial = new Material(caption.FontMaterial);
        captionMaterial.EnableKeyword("OUTLINE_ON");
        captionMaterial.SetColor(ShaderProperty.OutlineColor, Color.Black);
        captionMaterial.SetFloat(ShaderProperty.OutlineWidth, 0.8f);
        caption.FontMaterial = captionMaterial;

        new SceneObject("Hud").AddComponent<DemoHud>().Text = "Kesta demo";
    }

    private static SceneObject AddShape(string name, Mesh mesh, Vector3 position, Quaternion rotation, float scale, Color color, Material shared)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.Transform.Rotation = rotation;
        so.Transform.LocalScale = new Vector3(scale);
        so.AddComponent<MeshFilter>().Mesh = mesh;
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        r.Material!.Color = color; // its own copy, so the two shapes differ
        return so;
    }

    /// <summary>A child placed by its rectangle in the parent's rectangle, measured from the parent's bottom-left.</summary>
    private static T AddUi<T>(Component parent, string name, Rect rect) where T : Component, new()
    {
        var so = new SceneObject(name, layout: true);
        so.Transform.SetParent(parent.Transform, false);
        var r = so.LayoutRect!;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = rect.Position;
        r.SizeDelta = rect.Size;
        return so.AddComponent<T>();
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> with +Y as near up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
