using System.Numerics;
using System.Runtime.CompilerServices;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using EngineColor = Kesta.Engine.Color;

namespace Kesta.Engine.Raylib.Rendering;

internal sealed partial class FrameRenderer
{
    private readonly Dictionary<FontAsset, SdfFont> fonts = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Start, int Length)> lines = new();
    private readonly List<EngineColor> charColors = new();

    private void DrawUi(RenderFrame frame)
    {
        int h = frame.ScreenHeight;
        var verts = frame.UiMesh.Vertices;
        var idx = frame.UiMesh.Indices;
        foreach (var d in frame.UiDraws)
        {
            BeginClip(d);
            if (d.Kind == RenderFrame.UiDrawKind.Text)
            {
                DrawText(frame, d);
                EndClip(d);
                continue;
            }
            bool masking = d.Material.ShaderName == ShaderNames.UIMask;
            RL.BeginShaderMode(masking ? shaders.Mask : shaders.Ui);
            if (masking)
            {
                RL.SetShaderValue(shaders.Mask, shaders.MaskCanvas, new Vector4(d.CanvasPivot.X, d.CanvasPivot.Y, d.CanvasScale, h), ShaderUniformDataType.Vec4);
                RL.SetShaderValue(shaders.Mask, shaders.MaskType, d.Material.GetFloat(ShaderProperty.MaskType), ShaderUniformDataType.Float);
                RL.SetShaderValue(shaders.Mask, shaders.MaskOrigin, d.Material.GetVector(ShaderProperty.Origin), ShaderUniformDataType.Vec4);
            }
            var tint = d.Material.Color;
            Rlgl.CheckRenderBatchLimit(d.IndexCount);
            var texture = gpu.GetTexture(d.Texture);
            // Beginning a triangle batch starts a draw with the default texture, so the texture is set after it.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texture.Id);
            for (int i = d.IndexStart; i < d.IndexStart + d.IndexCount; i++)
            {
                ref readonly var v = ref verts[idx[i]];
                var (r, g, b, a) = new EngineColor(v.Color.R * tint.R, v.Color.G * tint.G, v.Color.B * tint.B, v.Color.A * tint.A).ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                // Engine screen space is bottom-left; the target's 2D space is top-left.
                Rlgl.Vertex2f(v.Position.X, h - v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            RL.EndShaderMode();
            EndClip(d);
        }
    }

    /// <summary>A clipped draw is cut to its screen rectangle; the target's framebuffer rows run bottom-up, as the engine's do.</summary>
    private void BeginClip(in RenderFrame.UiDraw d)
    {
        if (!d.Clipped) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        var (x, y, w, h) = ToTarget(d.Clip.XMin, d.Clip.YMin, d.Clip.XMax, d.Clip.YMax);
        Rlgl.Scissor(x, y, w, h);
    }

    private static void EndClip(in RenderFrame.UiDraw d)
    {
        if (!d.Clipped) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private SdfFont FontFor(FontAsset asset)
    {
        if (!fonts.TryGetValue(asset, out var f))
        {
            f = SdfFont.Load(asset.Data);
            fonts[asset] = f;
        }
        return f;
    }

    /// <summary>What the text shader is given: keywords and properties read from a font material.</summary>
    private readonly record struct TextLook(bool Outline, bool Underlay, Vector4 OutlineColor, float OutlineWidth, Vector4 UnderlayColor, float UnderlayDilate,
        EngineColor Tint)
    {
        public static readonly TextLook Plain = new(false, false, default, 0f, default, 0f, EngineColor.White);

        public static TextLook Of(Kesta.Engine.Rendering.Material? m) => m is null ? Plain : new(
            m.IsKeywordEnabled("OUTLINE_ON"), m.IsKeywordEnabled("UNDERLAY_ON"),
            ShaderSet.ToVec(m.GetColor(ShaderProperty.OutlineColor)), m.GetFloat(ShaderProperty.OutlineWidth),
            ShaderSet.ToVec(m.GetColor(ShaderProperty.UnderlayColor)), m.GetFloat(ShaderProperty.UnderlayDilate), m.Color);
    }

    /// <summary>A piece of one line in one colour, at its top-left position in the target's pixel space.</summary>
    private readonly record struct GlyphRun(string Text, Vector2 Position, EngineColor Color);

    /// <summary>
    /// A text graphic's laid-out runs and material state. Laying out measures every line, so it is redone only when
    /// the graphic marks its geometry dirty or its rectangle or scale moves; the material is read again only when
    /// the graphic marks it dirty, which is how a replaced or edited font material reaches the screen.
    /// </summary>
    private sealed class TextCache
    {
        public int VerticesSeen = -1, MaterialSeen = -1;
        public Rect Box;
        public float Size;
        public TextLook Look;
        public SdfFont? Font;
        public readonly List<GlyphRun> Runs = new();
    }

    private readonly ConditionalWeakTable<TextGraphic, TextCache> textCaches = new();
    private readonly List<GlyphRun> labelRuns = new();

    private void SetTextMaterial(in TextLook look)
    {
        RL.SetShaderValue(shaders.Sdf, shaders.OutlineOn, look.Outline ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(shaders.Sdf, shaders.UnderlayOn, look.Underlay ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(shaders.Sdf, shaders.OutlineColor, look.OutlineColor, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shaders.Sdf, shaders.OutlineWidth, look.OutlineWidth, ShaderUniformDataType.Float);
        RL.SetShaderValue(shaders.Sdf, shaders.UnderlayColor, look.UnderlayColor, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shaders.Sdf, shaders.UnderlayDilate, look.UnderlayDilate, ShaderUniformDataType.Float);
    }

    private void DrawText(RenderFrame frame, in RenderFrame.UiDraw d)
    {
        var text = (TextGraphic)d.Graphic;
        var cache = textCaches.GetOrCreateValue(text);
        var r = d.ScreenRect;
        // Screen rectangle (bottom-left origin) to the target's top-left space.
        var box = new Rect(r.X, frame.ScreenHeight - r.YMax, r.Width, r.Height);
        float size = text.FontSize * d.Scale;
        bool materialDirty = cache.MaterialSeen != text.MaterialDirtyCount;
        if (materialDirty)
        {
            cache.Look = TextLook.Of(text is RichTextLabel rich ? rich.FontMaterial : null);
            cache.MaterialSeen = text.MaterialDirtyCount;
        }
        // The material's colour tints the glyphs, so a new material lays the runs out again too.
        if (materialDirty || cache.VerticesSeen != text.VerticesDirtyCount || cache.Box != box || cache.Size != size)
        {
            var t = cache.Look.Tint;
            var tint = new EngineColor(text.Color.R * t.R, text.Color.G * t.G, text.Color.B * t.B, text.Color.A * t.A);
            string visible = text.Text;
            List<EngineColor>? colors = null;
            if (text is RichTextLabel)
            {
                visible = RichTextMarkup.Parse(text.Text, tint, charColors);
                colors = charColors;
            }
            cache.Font = FontFor(text.Font);
            LayOut(cache.Font, visible, colors, box, size, text.LineSpacing, text.Alignment, text.Wrap, tint, cache.Runs);
            cache.VerticesSeen = text.VerticesDirtyCount;
            cache.Box = box;
            cache.Size = size;
        }
        DrawRuns(cache.Font!, size, cache.Look, cache.Runs);
    }

    private void DrawLabels(RenderFrame frame)
    {
        foreach (var l in frame.Labels)
        {
            var font = FontFor(l.Font ?? FontAsset.Default);
            LayOut(font, l.Text, null, l.Position, l.FontSize, 1f, l.Alignment, l.WordWrap, l.TextColor, labelRuns);
            DrawRuns(font, l.FontSize, TextLook.Plain, labelRuns);
        }
    }

    private void DrawRuns(SdfFont font, float size, in TextLook look, List<GlyphRun> runs)
    {
        if (runs.Count == 0) return;
        RL.BeginShaderMode(shaders.Sdf);
        SetTextMaterial(look);
        foreach (var run in runs)
            RL.DrawTextEx(font.Font, run.Text, run.Position, size, 0f, ToRl(run.Color));
        RL.EndShaderMode();
    }

    /// <summary>
    /// Lays out text in a box given in the target's top-left pixel space into <paramref name="runs"/>;
    /// <paramref name="colors"/>, when given, holds one colour per character.
    /// </summary>
    private void LayOut(SdfFont font, string text, List<EngineColor>? colors, Rect box, float size, float lineSpacing, TextAnchor anchor, bool wrap,
        EngineColor color, List<GlyphRun> runs)
    {
        runs.Clear();
        if (size <= 0f || text.Length == 0) return;
        BreakLines(font, text, size, wrap ? box.Width : float.PositiveInfinity);
        float lineHeight = size * lineSpacing;
        float total = lines.Count * lineHeight;
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float top = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) * 0.5f, _ => box.YMax - total };
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, length) = lines[i];
            var line = text.Substring(start, length);
            float w = font.Measure(line, size).X;
            float x = col switch { 0 => box.X, 1 => box.X + (box.Width - w) * 0.5f, _ => box.XMax - w };
            float y = top + i * lineHeight;
            if (colors is null)
            {
                runs.Add(new GlyphRun(line, new Vector2(x, y), color));
                continue;
            }
            // Runs of one colour, each placed after the measured width of what precedes it on the line.
            int runStart = 0;
            for (int k = 1; k <= length; k++)
            {
                if (k < length && colors[start + k] == colors[start + runStart]) continue;
                float offset = runStart == 0 ? 0f : font.Measure(line.AsSpan(0, runStart), size).X;
                runs.Add(new GlyphRun(line.Substring(runStart, k - runStart), new Vector2(x + offset, y), colors[start + runStart]));
                runStart = k;
            }
        }
        lines.Clear();
    }

    /// <summary>Breaks at newlines, and at spaces when a line would grow wider than <paramref name="maxWidth"/>; lines are index ranges.</summary>
    private void BreakLines(SdfFont font, string text, float size, float maxWidth)
    {
        lines.Clear();
        int paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            int nl = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = nl < 0 ? text.Length : nl;
            int lineStart = paragraphStart, lastBreak = -1;
            for (int i = paragraphStart; i <= paragraphEnd; i++)
            {
                bool atEnd = i == paragraphEnd;
                if (!atEnd && text[i] != ' ') continue;
                if (!float.IsPositiveInfinity(maxWidth) && lastBreak > lineStart
                    && font.Measure(text.AsSpan(lineStart, i - lineStart), size).X > maxWidth)
                {
                    lines.Add((lineStart, lastBreak - lineStart));
                    lineStart = lastBreak + 1;
                }
                lastBreak = i;
            }
            lines.Add((lineStart, paragraphEnd - lineStart));
            if (nl < 0) break;
            paragraphStart = nl + 1;
        }
    }

    private void DisposeFonts()
    {
        foreach (var f in fonts.Values) f.Dispose();
        fonts.Clear();
        textCaches.Clear();
    }
}
