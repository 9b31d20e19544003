using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kesta.Engine.Raylib.Rendering;

internal sealed partial class FrameRenderer : ITextMeasurer
{
    /// <summary>Sprites, particles and trails: blended over the opaque scene, depth-tested but not writing depth.</summary>
    private void DrawWorld(RenderFrame frame, in RenderFrame.CameraPass pass)
    {
        if (pass.WorldCount == 0) return;
        var verts = frame.WorldMesh.Vertices;
        var idx = frame.WorldMesh.Indices;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int k = pass.WorldStart; k < pass.WorldStart + pass.WorldCount; k++)
        {
            var d = frame.WorldDraws[k];
            var texture = gpu.GetTexture(d.Texture);
            for (int start = d.IndexStart; start < d.IndexStart + d.IndexCount; start += 3 * 1024)
            {
                int end = Math.Min(d.IndexStart + d.IndexCount, start + 3 * 1024);
                // Each draw (a sprite, a particle system, a trail) starts on its own batch, with its own texture.
                if (start == d.IndexStart)
                {
                    BeginBatch(DrawMode.Triangles, texture.Id);
                }
                else
                {
                    // Later chunks continue the same entry, unless the limit check has flushed it.
                    Rlgl.CheckRenderBatchLimit(end - start);
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.SetTexture(texture.Id);
                }
                for (int i = start; i < end; i++)
                {
                    ref readonly var v = ref verts[idx[i]];
                    var (r, g, b, a) = v.Color.ToBytes();
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Widths as the text pass draws them, for carets and selections.</summary>
    public float Measure(FontAsset font, ReadOnlySpan<char> text, float size) => text.Length == 0 || size <= 0 ? 0f : FontFor(font).Measure(text, size).X;
}
