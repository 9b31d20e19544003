/*
 * Flattens the live state of a runtime into the lists of a reusable frame. Build empties the
 * frame, copies the screen size and light, then appends one pass per camera and the draws of each
 * root canvas. Passes and draws refer to shared lists by start and count, so whatever belongs to
 * one range has to be appended without anything else in between. The scratch lists are fields
 * reused by each build, so one instance must not build two frames at once. Build also empties the
 * labels, so CollectGui has to run after it for the same frame.
 */
using System.Numerics;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Rendering;

/// <summary>
/// Fills a <see cref="RenderFrame"/> from a runtime: cameras by depth with the renderers their culling mask sees,
/// then root canvases by sort order, each graphic in hierarchy order. The GUI pass is separate
/// (<see cref="CollectGui"/>) because it runs behaviour callbacks.
/// </summary>
public sealed class RenderFrameBuilder
{
    private readonly List<Camera> cameras = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private readonly WorldGeometryBuilder worldGeometry = new();

    public void Build(EngineRuntime runtime, RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(frame);
        frame.Clear();
        var world = RenderWorld.For(runtime);
        var screen = runtime.Screen;
        frame.ScreenWidth = screen.Width;
        frame.ScreenHeight = screen.Height;
        // Without an active light only HasLight is reset; direction, colours and intensity keep
        // their earlier values, so readers must test HasLight first.
        if (world.MainLight is { } light && light.IsActiveAndEnabled)
        {
            frame.HasLight = true;
            frame.LightDirection = light.Transform.Forward;
            frame.LightColor = light.Color;
            frame.LightIntensity = light.Intensity;
            frame.Ambient = light.Ambient;
        }
        world.SortedCameras(cameras);
        foreach (var cam in cameras)
            AddCamera(world, cam, frame);
        world.SortedCanvases(canvases);
        foreach (var canvas in canvases)
            AddCanvas(canvas, frame, new Vector2(screen.Width, screen.Height));
        // Emptying the scratch lists keeps their capacity but drops the references to scene
        // objects until the next build.
        cameras.Clear();
        canvases.Clear();
    }

    private void AddCamera(RenderWorld world, Camera cam, RenderFrame frame)
    {
        // The starts are taken before anything is appended; the counts follow by subtraction once
        // this camera's renderers are in.
        var pass = new RenderFrame.CameraPass
        {
            Camera = cam,
            View = cam.ViewMatrix,
            Projection = cam.ProjectionMatrix,
            PixelRect = cam.PixelRect,
            ClearColor = cam.ClearColor,
            ClearMode = cam.ClearMode,
            MeshStart = frame.Meshes.Count,
            LineStart = frame.Lines.Count,
        };
        int mask = cam.CullingMask;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Layer n is tested against bit n of the mask: layer 3 gives 1 << 3 = 8, so a mask of
            // 8 or 12 passes and 4 does not.
            if (!r.Visible || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.ResolveMesh();
                var mat = mr.SharedMaterial;
                if (mesh is null || mat is null || mesh.IsDestroyed) continue;
                frame.Meshes.Add(new RenderFrame.MeshDraw { Mesh = mesh, Material = mat, World = r.Transform.LocalToWorldMatrix });
            }
            else if (r is SkinnedMeshRenderer skin)
            {
                var mesh = skin.SkinnedMesh;
                var mat = skin.SharedMaterial;
                // The deformed mesh has no vertices until its first skinning, so such a renderer
                // is left out until then.
                if (mat is null || mesh.Vertices.Length == 0) continue;
                frame.Meshes.Add(new RenderFrame.MeshDraw { Mesh = mesh, Material = mat, World = r.Transform.LocalToWorldMatrix });
            }
            else if (r is LineRenderer lr && lr.PositionCount >= 2)
            {
                // Points go into the shared list once per camera that sees the line. With 10
                // points already stored, a line of 3 gets start 10 and count 3.
                int start = frame.LinePoints.Count;
                for (int k = 0; k < lr.PositionCount; k++) frame.LinePoints.Add(lr.WorldPosition(k));
                frame.Lines.Add(new RenderFrame.LineDraw { Line = lr, Material = lr.SharedMaterial, PointStart = start, PointCount = lr.PositionCount });
            }
        }
        pass.MeshCount = frame.Meshes.Count - pass.MeshStart;
        pass.LineCount = frame.Lines.Count - pass.LineStart;
        // Read around the geometry builder's call, so the difference is exactly what it appended
        // for this camera.
        pass.WorldStart = frame.WorldDraws.Count;
        worldGeometry.Add(world, cam, frame);
        pass.WorldCount = frame.WorldDraws.Count - pass.WorldStart;
        // The pass is a struct and the list stores a copy, so it is added only after its counts
        // are set.
        frame.Cameras.Add(pass);
    }

    private void AddCanvas(Canvas canvas, RenderFrame frame, Vector2 screen)
    {
        canvas.UpdatePlacement();
        var cam = canvas.EventCamera;
        // System.Numerics transforms row vectors, so view comes before projection. No camera
        // leaves this null, and the mesh mapping gets the screen size as well.
        Matrix4x4? toClip = cam is null ? null : cam.ViewMatrix * cam.ProjectionMatrix;
        var rootRect = canvas.LayoutRect;
        var pivot = rootRect is null ? Vector2.Zero : LayoutRectUtility.WorldToScreenPoint(cam, rootRect.Position);
        float canvasScale = cam is null ? canvas.ScaleFactor : ScreenScale(canvas, cam, rootRect);
        canvas.GetGraphics(graphics);
        var mesh = frame.UiMesh;
        // Allocated outside the loop because stack memory is released only when the method
        // returns.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var g in graphics)
        {
            if (g.SceneObject.LayoutRect is not { } rect) continue;
            // Null means unclipped, which a graphic that opts out of masking always gets.
            var clip = g is MaskableGraphic { Maskable: false } ? null : ViewportClip.ClipFor(g.Transform, cam);
            if (g is TextGraphic text)
            {
                if (text.Text.Length == 0) continue;
                rect.GetWorldCorners(corners);
                // Two opposite corners are enough; Min and Max put them in order even when the
                // rectangle is mirrored on screen.
                var a = LayoutRectUtility.WorldToScreenPoint(cam, corners[0]);
                var b = LayoutRectUtility.WorldToScreenPoint(cam, corners[2]);
                if (clip is { } textClip && !textClip.Overlaps(Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)))) continue;
                var size = rect.Rect.Size;
                // Screen height over local height: 80 pixels for 40 units gives 2. A rectangle
                // without height takes the canvas scale, avoiding a division by zero.
                float scale = size.Y > 0 ? MathF.Abs(b.Y - a.Y) / size.Y : canvasScale;
                frame.UiDraws.Add(new RenderFrame.UiDraw
                {
                    Kind = RenderFrame.UiDrawKind.Text,
                    Graphic = g,
                    Texture = Texture2D.White,
                    Material = g.Material,
                    ScreenRect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)),
                    Scale = scale,
                    CanvasPivot = pivot,
                    CanvasScale = canvasScale,
                    Clipped = clip.HasValue,
                    Clip = clip ?? default,
                });
                continue;
            }
            // Both positions are kept to measure what the graphic adds and to roll it back.
            int start = mesh.IndexCount, firstVertex = mesh.VertexCount;
            mesh.SetMapping(rect.LocalToWorldMatrix, toClip, screen);
            g.PopulateMesh(mesh);
            int count = mesh.IndexCount - start;
            if (count == 0) continue;
            // A graphic wholly outside its clip is left out of the frame, not merely cut.
            if (clip is { } c && !c.Overlaps(mesh.BoundsFrom(firstVertex)))
            {
                // Rolling back vertices and indices lets the next graphic start at the same index,
                // so it can still join the previous draw.
                mesh.Truncate(firstVertex, start);
                continue;
            }
            var tex = g.MainTexture;
            var mat = g.Material;
            // Consecutive graphics with the same texture and material share one draw.
            if (frame.UiDraws.Count > 0)
            {
                var last = frame.UiDraws[^1];
                // Only the last draw is considered, which preserves drawing order; a text draw in
                // between ends the run. Indices must also adjoin: start 0 with count 6 accepts a
                // graphic starting at 6, and 12 more make 18.
                if (last.Kind == RenderFrame.UiDrawKind.Geometry && last.Texture == tex && last.Material == mat
                    && last.IndexStart + last.IndexCount == start && last.CanvasPivot == pivot
                    && last.Clipped == clip.HasValue && last.Clip == (clip ?? default))
                {
                    last.IndexCount += count;
                    // The draw read above is a struct copy, so the longer count has to be written
                    // back.
                    frame.UiDraws[^1] = last;
                    continue;
                }
            }
            frame.UiDraws.Add(new RenderFrame.UiDraw
            {
                Kind = RenderFrame.UiDrawKind.Geometry,
                Graphic = g,
                Texture = tex,
                Material = mat,
                IndexStart = start,
                IndexCount = count,
                CanvasPivot = pivot,
                CanvasScale = canvasScale,
                Clipped = clip.HasValue,
                Clip = clip ?? default,
            });
        }
        graphics.Clear();
    }

    /// <summary>
    /// Pixels per canvas unit under a camera, measured by projecting the root's origin and the
    /// point one unit up: heights of 300 and 302.5 give 2.5. Only the vertical distance counts.
    /// </summary>
    private static float ScreenScale(Canvas canvas, Camera cam, LayoutRect? root)
    {
        if (root is null) return canvas.ScaleFactor;
        var a = cam.WorldToScreenPoint(root.TransformPoint(Vector3.Zero));
        var b = cam.WorldToScreenPoint(root.TransformPoint(Vector3.UnitY));
        return MathF.Abs(b.Y - a.Y);
    }

    /// <summary>Runs the GUI pass and copies the labels it recorded into the frame.</summary>
    public static void CollectGui(EngineRuntime runtime, RenderFrame frame)
    {
        runtime.RunGuiPass();
        // Emptied before copying, so repeated calls replace the labels instead of piling them up.
        frame.Labels.Clear();
        var labels = Gui.LabelsOf(runtime);
        for (int i = 0; i < labels.Count; i++) frame.Labels.Add(labels[i]);
    }
}
