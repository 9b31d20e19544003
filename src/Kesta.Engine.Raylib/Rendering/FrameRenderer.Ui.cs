using System.Numerics;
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
            if (d.Kind == RenderFrame.UiDrawKind.Text)
            {
                DrawText(frame, d);
                continue;
            }
            var shader = d.Material.ShaderName == ShaderNames.UIMask ? shaders.Mask : shaders.Ui;
            RL.BeginShaderMode(shader);
            if (shader.Id == shaders.Mask.Id)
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
        }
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

    private void SetTextMaterial(Kesta.Engine.Rendering.Material? m)
    {
        bool outline = m?.IsKeywordEnabled("OUTLINE_ON") == true;
        bool underlay = m?.IsKeywordEnabled("UNDERLAY_ON") == true;
        RL.SetShaderValue(shaders.Sdf, shaders.OutlineOn, outline ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(shaders.Sdf, shaders.UnderlayOn, underlay ? 1 : 0, ShaderUniformDataType.Int);
        if (m is null) return;
        RL.SetShaderValue(shaders.Sdf, shaders.OutlineColor, ShaderSet.ToVec(m.GetColor(ShaderProperty.OutlineColor)), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shaders.Sdf, shaders.OutlineWidth, m.GetFloat(ShaderProperty.OutlineWidth), ShaderUniformDataType.Float);
        RL.SetShaderValue(shaders.Sdf, shaders.UnderlayColor, ShaderSet.ToVec(m.GetColor(ShaderProperty.UnderlayColor)), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shaders.Sdf, shaders.UnderlayDilate, m.GetFloat(ShaderProperty.UnderlayDilate), ShaderUniformDataType.Float);
    }

    private void DrawText(RenderFrame frame, in RenderFrame.UiDraw d)
    {
        var text = (TextGraphic)d.Graphic;
        var material = text is RichTextLabel rich ? rich.FontMaterial : null;
        var tint = text.Color;
        if (material is not null) tint = new EngineColor(tint.R * material.Color.R, tint.G * material.Color.G, tint.B * material.Color.B, tint.A * material.Color.A);
        string visible = text.Text;
        List<EngineColor>? colors = null;
        if (text is RichTextLabel)
        {
            visible = RichTextMarkup.Parse(text.Text, tint, charColors);
            colors = charColors;
        }
        var r = d.ScreenRect;
        // Screen rectangle (bottom-left origin) to the target's top-left space.
        var box = new Rect(r.X, frame.ScreenHeight - r.YMax, r.Width, r.Height);
        DrawTextBlock(FontFor(text.Font), visible, colors, box, text.FontSize * d.Scale, text.LineSpacing, text.Alignment, text.Wrap, tint, material);
    }

    private void DrawLabels(RenderFrame frame)
    {
        foreach (var l in frame.Labels)
            DrawTextBlock(FontFor(l.Font ?? FontAsset.Default), l.Text, null, l.Position, l.FontSize, 1f, l.Alignment, l.WordWrap, l.TextColor, null);
    }

    /// <summary>
    /// Lays out and draws text in a box given in the target's top-left pixel space; <paramref name="colors"/>, when
    /// given, holds one colour per character.
    /// </summary>
    private void DrawTextBlock(SdfFont font, string text, List<EngineColor>? colors, Rect box, float size, float lineSpacing, TextAnchor anchor, bool wrap,
        EngineColor color, Kesta.Engine.Rendering.Material? material)
    {
        if (size <= 0f || text.Length == 0) return;
        BreakLines(font, text, size, wrap ? box.Width : float.PositiveInfinity);
        float lineHeight = size * lineSpacing;
        float total = lines.Count * lineHeight;
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float top = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) * 0.5f, _ => box.YMax - total };
        RL.BeginShaderMode(shaders.Sdf);
        SetTextMaterial(material);
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, length) = lines[i];
            var line = text.Substring(start, length);
            float w = font.Measure(line, size).X;
            float x = col switch { 0 => box.X, 1 => box.X + (box.Width - w) * 0.5f, _ => box.XMax - w };
            float y = top + i * lineHeight;
            if (colors is null)
            {
                RL.DrawTextEx(font.Font, line, new Vector2(x, y), size, 0f, ToRl(color));
                continue;
            }
            // Runs of one colour, each placed after the measured width of what precedes it on the line.
            int runStart = 0;
            for (int k = 1; k <= length; k++)
            {
                if (k < length && colors[start + k] == colors[start + runStart]) continue;
                float offset = runStart == 0 ? 0f : font.Measure(line.AsSpan(0, runStart), size).X;
                RL.DrawTextEx(font.Font, line.Substring(runStart, k - runStart), new Vector2(x + offset, y), size, 0f, ToRl(colors[start + runStart]));
                runStart = k;
            }
        }
        RL.EndShaderMode();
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
    }
}
