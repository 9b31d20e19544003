using System.Numerics;
using Kesta.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using EngineColor = Kesta.Engine.Color;
using Material = Raylib_cs.Material;

namespace Kesta.Engine.Raylib.Rendering;

/// <summary>
/// Replays a <see cref="RenderFrame"/> into a render target (the size the window shows the screen at, or the
/// screen's own size): cameras, then user-interface draws in order, then immediate-mode labels.
/// </summary>
internal sealed partial class FrameRenderer : IDisposable
{
    private readonly GpuResources gpu = new();
    private readonly ShaderSet shaders = new();
    private readonly Dictionary<string, Material> meshMaterials = new(StringComparer.Ordinal);
    private RenderTexture2D target;
    private RenderTexture2D capture;
    // Target pixels per screen pixel of the pass being drawn: the engine draws in screen pixels, the target may be smaller.
    private float scaleX = 1f, scaleY = 1f;
    private int passWidth, passHeight;

    /// <summary>What the window shows: the last frame at the size <see cref="Render"/> was asked for.</summary>
    public RenderTexture2D Target => target;

    public void EnsureTarget(int width, int height) => target = Ensure(target, width, height);

    private static RenderTexture2D Ensure(RenderTexture2D texture, int width, int height)
    {
        if (texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height) return texture;
        if (texture.Id != 0) RL.UnloadRenderTexture(texture);
        texture = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Draws the frame into the target at <paramref name="width"/> × <paramref name="height"/> pixels (the size it is
    /// shown at), which need not be the screen's size: everything is scaled to it. A frame that would draw exactly
    /// what the target already holds is not drawn again; false then.
    /// </summary>
    public bool Render(RenderFrame frame, int width, int height)
    {
        EnsureTarget(width, height);
        bool same = signature.SameAsLast(frame, target.Texture.Width, target.Texture.Height);
        if (DrawOver is not null)
        {
            // The overlay shows figures that change every frame, and what it leaves in the target is not recorded.
            signature.Forget();
        }
        else if (same)
        {
            return false;
        }
        RenderInto(target, frame);
        return true;
    }

    private readonly FrameSignature signature = new();

    private static bool DrawsLitMeshes(RenderFrame frame)
    {
        foreach (var d in frame.Meshes)
            if (d.Material.ShaderName == ShaderNames.Lit)
                return true;
        return false;
    }

    private void RenderInto(RenderTexture2D into, RenderFrame frame)
    {
        passWidth = into.Texture.Width;
        passHeight = into.Texture.Height;
        scaleX = passWidth / (float)frame.ScreenWidth;
        scaleY = passHeight / (float)frame.ScreenHeight;
        RL.BeginTextureMode(into);
        RL.ClearBackground(RlColor.Black);
        if (shaders.LitCompiled || DrawsLitMeshes(frame))
        {
            if (frame.HasLight)
                shaders.SetLight(frame.LightDirection, frame.LightColor, frame.LightIntensity, frame.Ambient);
            else
                shaders.SetLight(Vector3.UnitZ, EngineColor.Black, 0f, EngineColor.White);
        }
        foreach (var pass in frame.Cameras) DrawCamera(frame, pass);
        RL.EndTextureMode();

        // Re-entering the target resets its matrices to the top-left pixel projection that 2D drawing uses; the
        // user interface is laid out in screen pixels, so one scale takes it to the target's. Shaders still see the
        // untransformed positions (screen pixels), as the overlay mask expects.
        RL.BeginTextureMode(into);
        Rlgl.Scalef(scaleX, scaleY, 1f);
        Rlgl.DisableBackfaceCulling();
        DrawUi(frame);
        DrawLabels(frame);
        RL.EndTextureMode();

        if (DrawOver is { } over)
        {
            RL.BeginTextureMode(into);
            over(passWidth, passHeight);
            RL.EndTextureMode();
        }
    }

    /// <summary>Drawn over each frame in the target's own pixels (width, height), after everything else: the overlay.</summary>
    public Action<int, int>? DrawOver { get; set; }

    /// <summary>A rectangle in screen pixels (bottom-left origin) as whole target pixels, for viewports and scissors.</summary>
    private (int X, int Y, int Width, int Height) ToTarget(float xMin, float yMin, float xMax, float yMax)
    {
        int x0 = (int)MathF.Floor(xMin * scaleX), y0 = (int)MathF.Floor(yMin * scaleY);
        int x1 = (int)MathF.Ceiling(xMax * scaleX), y1 = (int)MathF.Ceiling(yMax * scaleY);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawCamera(RenderFrame frame, in RenderFrame.CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        var r = pass.PixelRect;
        var v = scaleX == 1f && scaleY == 1f ? ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height) : ToTarget(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        Rlgl.Viewport(v.Item1, v.Item2, v.Item3, v.Item4);
        if (pass.ClearMode == CameraClearMode.SolidColor)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(v.Item1, v.Item2, v.Item3, v.Item4);
            RL.ClearBackground(ToRl(pass.ClearColor));
            Rlgl.DisableScissorTest();
        }
        else if (pass.ClearMode == CameraClearMode.DepthOnly)
        {
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableDepthTest();
        // The engine's left-handed view mirrors winding, so both faces are drawn.
        Rlgl.DisableBackfaceCulling();
        for (int i = pass.MeshStart; i < pass.MeshStart + pass.MeshCount; i++)
        {
            var d = frame.Meshes[i];
            if (!gpu.TryGetMesh(d.Mesh, out var mesh)) continue;
            var mat = MaterialFor(d.Material);
            RL.DrawMesh(mesh, mat, Matrix4x4.Transpose(d.World));
        }
        for (int i = pass.LineStart; i < pass.LineStart + pass.LineCount; i++)
            DrawLine(frame, frame.Lines[i], pass);
        DrawWorld(frame, pass);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, passWidth, passHeight);
    }

    /// <summary>
    /// Maps is a pointer, so the struct copy taken from the dictionary shares its maps with the
    /// cached one, and the writes below change both. The result is therefore valid only until the
    /// next call with the same shader name, which suits DrawCamera because it draws each mesh at
    /// once. A material without a texture gets the white one.
    /// </summary>
    private unsafe Material MaterialFor(Kesta.Engine.Rendering.Material m)
    {
        if (!meshMaterials.TryGetValue(m.ShaderName, out var mat))
        {
            mat = RL.LoadMaterialDefault();
            mat.Shader = shaders.ForMesh(m.ShaderName);
            meshMaterials[m.ShaderName] = mat;
        }
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        var tex = m.MainTexture;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.GetTexture(tex ?? Kesta.Engine.Rendering.Texture2D.White);
        return mat;
    }

    // A miter longer than this many half-widths (a bend sharper than about 29 degrees) is cut to it.
    private const float MiterLimit = 4f;

    private Vector3[] lineSides = new Vector3[16];

    /// <summary>
    /// The line is one band turned towards the camera, so it keeps its width from any angle. Neighbouring segments
    /// share their edge at each bend (a miter, cut at <see cref="MiterLimit"/>), so a bend has no notch outside.
    /// </summary>
    private void DrawLine(RenderFrame frame, in RenderFrame.LineDraw line, in RenderFrame.CameraPass pass)
    {
        var lr = line.Line;
        var camPos = pass.Camera.Transform.Position;
        int n = line.PointCount;
        if (n < 2) return;
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.LinePoints).Slice(line.PointStart, n);
        if (lineSides.Length < n) lineSides = new Vector3[Math.Max(n, lineSides.Length * 2)];
        var sides = lineSides.AsSpan(0, n);

        // Each point's offset to the band's edge, per unit of half-width: along the segment's side at the ends, and
        // along the bisector of the two sides at a bend, longer by 1 / cos(half the turn) so both edges meet.
        Vector3 previous = default;
        bool hasPrevious = false;
        for (int k = 0; k < n; k++)
        {
            Vector3 next = default;
            bool hasNext = false;
            for (int j = k + 1; j < n && !hasNext; j++)
                hasNext = TrySide(points[k], points[j], camPos, out next);
            if (!hasPrevious && !hasNext) { sides[k] = default; continue; }
            if (!hasPrevious) sides[k] = next;
            else if (!hasNext) sides[k] = previous;
            else
            {
                var sum = previous + next;
                if (sum.LengthSquared() < 1e-8f) sides[k] = next;    // turned right back
                else
                {
                    var miter = Vector3.Normalize(sum);
                    sides[k] = miter * MathF.Min(MiterLimit, 1f / MathF.Max(1e-4f, Vector3.Dot(miter, next)));
                }
            }
            if (hasNext) { previous = next; hasPrevious = true; }
        }

        BeginBatch(DrawMode.Triangles, gpu.GetTexture(Kesta.Engine.Rendering.Texture2D.White).Id);
        for (int k = 0; k + 1 < n; k++)
        {
            var a = points[k];
            var b = points[k + 1];
            if ((b - a).LengthSquared() < 1e-12f) continue;
            float ta = (float)k / (n - 1), tb = (float)(k + 1) / (n - 1);
            float wa = lr.StartWidth + (lr.EndWidth - lr.StartWidth) * ta;
            float wb = lr.StartWidth + (lr.EndWidth - lr.StartWidth) * tb;
            var ca = EngineColor.Lerp(lr.StartColor, lr.EndColor, ta);
            var cb = EngineColor.Lerp(lr.StartColor, lr.EndColor, tb);
            if (line.Material is { } m) { ca = Multiply(ca, m.Color); cb = Multiply(cb, m.Color); }
            var a0 = a - sides[k] * (wa * 0.5f);
            var a1 = a + sides[k] * (wa * 0.5f);
            var b0 = b - sides[k + 1] * (wb * 0.5f);
            var b1 = b + sides[k + 1] * (wb * 0.5f);
            Vertex(a0, ca); Vertex(a1, ca); Vertex(b1, cb);
            Vertex(a0, ca); Vertex(b1, cb); Vertex(b0, cb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector3 p, EngineColor c)
        {
            var (r, g, bl, al) = c.ToBytes();
            Rlgl.Color4ub(r, g, bl, al);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>The unit vector across segment a→b, in the plane that faces the camera; false for a segment of no length.</summary>
    private static bool TrySide(Vector3 a, Vector3 b, Vector3 camPos, out Vector3 side)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-12f) { side = default; return false; }
        var cross = Vector3.Cross(dir, (a + b) * 0.5f - camPos);
        side = cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) : Vector3.UnitY;
        return true;
    }

    /// <summary>
    /// Starts a draw of <paramref name="mode"/> with <paramref name="textureId"/> on an empty batch. The batch opens a
    /// new entry when the texture changes but gives it the primitive of a fresh entry (quads), and beginning another
    /// primitive resets the entry's texture; so a draw begun after one of another texture or primitive, without a
    /// flush, was drawn with the wrong primitive (triangles read as quads: streaks, half quads).
    /// </summary>
    private static void BeginBatch(DrawMode mode, uint textureId)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// The frame at the screen's full size as an image, top row first, as it appears on screen, fully opaque. When the
    /// window's target is smaller, the frame is drawn once more into a full-size target for it.
    /// </summary>
    public Image CaptureImage(RenderFrame frame)
    {
        var source = target;
        if (target.Texture.Width != frame.ScreenWidth || target.Texture.Height != frame.ScreenHeight)
        {
            capture = Ensure(capture, frame.ScreenWidth, frame.ScreenHeight);
            RenderInto(capture, frame);
            source = capture;
        }
        return Read(source);
    }

    /// <summary>The window's target as it was last drawn, top row first, fully opaque.</summary>
    public Image CaptureShown() => Read(target);

    // The target's colours are already laid over the clear colour; its alpha only counts coverage (a translucent
    // overlay leaves less than full), which the window does not show, so the picture does not keep it either.
    private static Image Read(RenderTexture2D source)
    {
        var image = RL.LoadImageFromTexture(source.Texture);
        RL.ImageFlipVertical(ref image);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        unsafe
        {
            var px = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (int i = 3; i < px.Length; i += 4)
                px[i] = 255;
        }
        return image;
    }

    public void Dispose()
    {
        DisposeFonts();
        foreach (var m in meshMaterials.Values)
        {
            var copy = m;
            // The material's shader belongs to the shader set; only the material's own maps are freed here.
            unsafe { RL.MemFree(copy.Maps); }
        }
        meshMaterials.Clear();
        gpu.Dispose();
        shaders.Dispose();
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        if (capture.Id != 0) RL.UnloadRenderTexture(capture);
        signature.Forget();
        target = default;
        capture = default;
    }
}
