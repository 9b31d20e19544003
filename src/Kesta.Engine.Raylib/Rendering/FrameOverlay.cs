using System.Globalization;
using System.Numerics;
using Kesta.Engine.Diagnostics;
using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kesta.Engine.Raylib.Rendering;

/// <summary>
/// The developer overlay (F3) drawn over the phone screen: the frame times of the last 240 frames as a graph, the
/// phases of the last frame as bars, Lua memory, the draw list's size and the scene's objects. It reads the frame
/// profiler, which it turns on while shown when no trace is being recorded.
/// </summary>
public sealed class FrameOverlay
{
    private static readonly ProfilePhase[] Bars =
    [
        ProfilePhase.Input, ProfilePhase.Physics, ProfilePhase.ScriptHooks, ProfilePhase.Behaviours, ProfilePhase.Routines,
        ProfilePhase.Tweens, ProfilePhase.Animation, ProfilePhase.Layout, ProfilePhase.Particles, ProfilePhase.DrawList,
        ProfilePhase.Present,
    ];

    private static readonly RlColor Panel = new(10, 12, 18, 200);
    private static readonly RlColor Text = new(235, 235, 235, 255);
    private static readonly RlColor Graph = new(90, 200, 120, 255);
    private static readonly RlColor Slow = new(230, 90, 70, 255);
    private static readonly RlColor Guide = new(255, 255, 255, 70);
    private static readonly RlColor Bar = new(100, 160, 240, 255);

    private readonly float[] times = new float[FrameProfiler.History];
    private bool ownsProfiler;

    /// <summary>The figures of the scripts (Lua memory), set by the host; null shows none.</summary>
    public static Func<double>? LuaMemoryKb { get; set; }

    public bool Visible { get; private set; }

    public void Toggle() => SetVisible(!Visible);

    public void SetVisible(bool visible)
    {
        Visible = visible;
        if (visible && FrameProfiler.Current is null)
        {
            FrameProfiler.Current = new FrameProfiler();
            ownsProfiler = true;
        }
        else if (!visible && ownsProfiler)
        {
            FrameProfiler.Current = null;
            ownsProfiler = false;
        }
    }

    /// <summary>Draws into the phone screen's render target (so a screenshot shows it), in its pixels.</summary>
    public void Draw(EngineRuntime runtime, RenderFrame frame, int width, int height)
    {
        if (!Visible || FrameProfiler.Current is not { } profiler)
            return;
        float scale = MathF.Max(1f, width / 540f);
        int font = (int)(14 * scale);
        int pad = (int)(8 * scale);
        int panelW = width - 2 * pad;
        int graphH = (int)(90 * scale);
        int barH = (int)(13 * scale);
        int panelH = pad + font + pad + graphH + pad + Bars.Length * (barH + 3) + pad + 2 * (font + 4) + pad;
        int x0 = pad, y0 = pad;
        RL.DrawRectangle(x0, y0, panelW, panelH, Panel);

        int n = profiler.CopyFrameTimes(times);
        float last = n > 0 ? times[n - 1] : 0f;
        float worst = 0f, sum = 0f;
        for (int i = 0; i < n; i++)
        {
            worst = MathF.Max(worst, times[i]);
            sum += times[i];
        }
        string head = string.Create(CultureInfo.InvariantCulture,
            $"frame {last:0.00} ms   avg {(n > 0 ? sum / n : 0):0.00}   max {worst:0.00}   ({n} frames)");
        int y = y0 + pad;
        RL.DrawText(head, x0 + pad, y, font, Text);
        y += font + pad;

        // The graph: one column per frame, scaled so that 33 ms (two frames at 60 Hz) fills it; guides at 16.7 and 33.3 ms.
        int gx = x0 + pad, gw = panelW - 2 * pad;
        const float full = 33.3f;
        RL.DrawRectangleLines(gx, y, gw, graphH, Guide);
        foreach (float guide in new[] { 16.7f, 33.3f })
        {
            int gy = y + graphH - (int)(graphH * MathF.Min(1f, guide / full));
            RL.DrawLine(gx, gy, gx + gw, gy, Guide);
        }
        float column = gw / (float)FrameProfiler.History;
        for (int i = 0; i < n; i++)
        {
            float h = graphH * MathF.Min(1f, times[i] / full);
            float cx = gx + (FrameProfiler.History - n + i) * column;
            RL.DrawRectangleV(new Vector2(cx, y + graphH - h), new Vector2(MathF.Max(1f, column), h), times[i] > 16.7f ? Slow : Graph);
        }
        y += graphH + pad;

        // The last frame's phases, as bars on a scale of the frame's own time.
        int labelW = (int)(170 * scale);
        float frameMs = MathF.Max(0.01f, last);
        foreach (var phase in Bars)
        {
            double ms = profiler.LastFrame(phase);
            RL.DrawText(FrameProfiler.Name(phase), x0 + pad, y, (int)(barH * 0.9f), Text);
            int bw = (int)((panelW - labelW - 3 * pad - 70 * scale) * Math.Min(1.0, ms / frameMs));
            RL.DrawRectangle(x0 + pad + labelW, y + 1, Math.Max(1, bw), barH - 2, Bar);
            RL.DrawText(ms.ToString("0.000", CultureInfo.InvariantCulture), x0 + pad + labelW + bw + pad, y, (int)(barH * 0.9f), Text);
            y += barH + 3;
        }
        y += pad;

        int draws = frame.Meshes.Count + frame.WorldDraws.Count + frame.UiDraws.Count + frame.Lines.Count + frame.Labels.Count;
        string lua = LuaMemoryKb is { } memory ? string.Create(CultureInfo.InvariantCulture, $"{memory() / 1024.0:0.00} MB") : "-";
        RL.DrawText("Lua memory " + lua + "   draws " + draws.ToString(CultureInfo.InvariantCulture), x0 + pad, y, font, Text);
        y += font + 4;
        RL.DrawText("objects " + CountObjects(runtime).ToString(CultureInfo.InvariantCulture)
            + "   .NET heap " + (GC.GetTotalMemory(false) / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
            x0 + pad, y, font, Text);
    }

    private static int CountObjects(EngineRuntime runtime)
    {
        int count = 0;
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects)
            count += Count(root.Transform);
        foreach (var root in runtime.Scenes.KeptScene.RootObjects)
            count += Count(root.Transform);
        return count;

        static int Count(Kesta.Engine.Scene.Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.ChildCount; i++)
                n += Count(t.GetChild(i));
            return n;
        }
    }
}
