using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

public sealed class LineWindowTests
{
    /// <summary>
    /// Projects p onto the segment and clamps to its ends. For a segment from (0, 0) to (10, 0),
    /// point (5, 3) gives t 0.5 and distance 3, while (13, 4) clamps to t 1 and gives 5. The ends
    /// must differ, since their squared distance is the divisor.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [WindowFact]
    public void A_line_covers_its_polyline_at_its_width_in_its_colour_with_mitered_bends_and_nothing_else()
    {
        using var scene = new WindowScene();
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4; // 100 screen pixels per world unit on the 800-pixel-high screen
        camera.ClearColor = Color.Black;
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.Width = 0.16f;
        line.Color = new Color(1f, 0.5f, 0f);
        const float halfWidth = 8f;

        void Check(params Vector3[] points)
        {
            line.SetPositions(points);
            var shot = scene.Shot();
            var screen = points.Select(p => { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }).ToArray();
            float Distance(int x, int y)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = float.MaxValue;
                for (int k = 0; k + 1 < screen.Length; k++) d = Math.Min(d, DistanceToSegment(p, screen[k], screen[k + 1]));
                return d;
            }
            static bool Lit((int R, int G, int B) c) => c.R > 30 || c.G > 30 || c.B > 30;
            static bool Orange((int R, int G, int B) c) => Pixels.Near(c, 255, 128, 0, 12);

            // Whatever is drawn lies on the polyline, within half the width plus a pixel of edge smoothing, or in the
            // miter of a bend (at most four half-widths from its point).
            bool InMiter(int x, int y)
            {
                for (int k = 1; k + 1 < screen.Length; k++)
                    if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), screen[k]) <= 4 * halfWidth + 1.5f) return true;
                return false;
            }
            var stray = shot.Where(Lit).Where(p => Distance(p.X, p.Y) > halfWidth + 1.5f && !InMiter(p.X, p.Y)).ToList();
            Assert.True(stray.Count == 0, $"{stray.Count} lit pixels off the line, first {stray.FirstOrDefault()}");
            // And the band along it is filled, in the line's colour.
            float length = 0;
            for (int k = 0; k + 1 < screen.Length; k++) length += Vector2.Distance(screen[k], screen[k + 1]);
            int orange = shot.Count(Orange);
            Assert.True(orange > 0.85f * length * 2 * halfWidth, $"{orange} line pixels along {length} px at width {2 * halfWidth}");
            for (int k = 0; k + 1 < screen.Length; k++)
            {
                var mid = (screen[k] + screen[k + 1]) * 0.5f;
                var across = Vector2.Normalize(new Vector2(-(screen[k + 1] - screen[k]).Y, (screen[k + 1] - screen[k]).X));
                Assert.True(Orange(shot.At((int)mid.X, (int)mid.Y)), $"segment {k} at its middle {mid}");
                var outside = mid + across * (halfWidth + 6);
                Assert.False(Lit(shot.At((int)outside.X, (int)outside.Y)), $"segment {k} beside it at {outside}");
            }
            // No notch at a bend: the outside of the corner, beyond where either segment's own quad ends, is filled.
            for (int k = 1; k + 1 < screen.Length; k++)
            {
                var d1 = Vector2.Normalize(screen[k] - screen[k - 1]);
                var d2 = Vector2.Normalize(screen[k + 1] - screen[k]);
                var outward = Vector2.Normalize(d1 - d2);
                float cosHalf = MathF.Sqrt(MathF.Max(0f, (1 + Vector2.Dot(d1, d2)) / 2));
                // Halfway between the half-width and the miter's tip (cut at four half-widths).
                float tip = MathF.Min(4f, 1f / MathF.Max(1e-3f, cosHalf)) * halfWidth;
                var corner = screen[k] + outward * ((halfWidth + tip) * 0.5f);
                if (tip > halfWidth + 3)
                    Assert.True(Orange(shot.At((int)corner.X, (int)corner.Y)), $"bend {k}: a notch at {corner}: {shot.At((int)corner.X, (int)corner.Y)}");
            }
        }

        Check(new(-1, -1, 0), new(1, -1, 0), new(1, 2, 0));
        // Moved points are drawn where they now are, diagonals included.
        Check(new(-1.5f, 3, 0), new(1.5f, -3, 0), new(-1, -1, 0));
    }
}
