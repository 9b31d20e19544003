/*
 * Collects the renderers a camera can see, sorts them and appends their quads to the frame's
 * shared mesh, recording one index range per renderer that produced any. Add drives it all: a
 * filter pass fills the scratch array, a sort orders it, and an emit pass hands each renderer to
 * AddSprite, AddParticles or AddTrail. Draw records are added in sorted order, so a consumer must
 * keep that order for blending to come out right. The scratch array is instance state, so calls to
 * Add on one builder must not overlap.
 */
using System.Numerics;

namespace Kesta.Engine.Rendering;

/// <summary>
/// Turns one camera's sprites, particles and trails into world-space triangles, by sorting order (higher later),
/// then farthest first, so blended layers overlap as they should.
/// </summary>
internal sealed class WorldGeometryBuilder
{
    private struct Entry
    {
        public Renderer Renderer;
        public int Order;
        /// <summary>
        /// Squared, which orders the same as the true distance without a square root.
        /// </summary>
        public float Distance;
    }

    private Entry[] entries = new Entry[64];

    public void Add(RenderWorld world, Camera cam, RenderFrame frame)
    {
        int n = 0;
        int mask = cam.CullingMask;
        var camPos = cam.Transform.Position;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            int order;
            // Other renderer kinds, and those with nothing to show, are skipped before they take
            // an entry.
            switch (r)
            {
                case SpriteRenderer s when s.Sprite is not null: order = s.SortingOrder; break;
                case ParticleSystem p when p.ParticleCount > 0: order = p.SortingOrder; break;
                case TrailRenderer t when t.PositionCount > 0: order = t.SortingOrder; break;
                default: continue;
            }
            // A layer is a bit number: layer 3 is drawn only when the mask has bit 8 set.
            if (!r.Visible || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (n == entries.Length) Array.Resize(ref entries, n * 2);
            entries[n++] = new Entry { Renderer = r, Order = order, Distance = Vector3.DistanceSquared(camPos, r.Transform.Position) };
        }
        // Insertion sort, stable, so full ties keep registry order and do not flicker between
        // frames. For (order 1, distance 4), (0, 9), (0, 25) the result is (0, 25), (0, 9), (1,
        // 4).
        for (int i = 1; i < n; i++)
        {
            var x = entries[i];
            int j = i - 1;
            while (j >= 0 && (entries[j].Order > x.Order || entries[j].Order == x.Order && entries[j].Distance < x.Distance)) { entries[j + 1] = entries[j]; j--; }
            entries[j + 1] = x;
        }
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var mesh = frame.WorldMesh;
        for (int i = 0; i < n; i++)
        {
            var r = entries[i].Renderer;
            // The array outlives the call, so a reference left here would keep a removed renderer
            // in memory.
            entries[i].Renderer = null!;
            int start = mesh.IndexCount;
            // Used by particles and trails; a sprite replaces it with its own texture below.
            Texture2D texture = r.SharedMaterial?.MainTexture ?? Texture2D.White;
            switch (r)
            {
                case SpriteRenderer s:
                    AddSprite(s, mesh);
                    texture = s.Sprite!.Texture;
                    break;
                case ParticleSystem p:
                    AddParticles(p, mesh, right, up);
                    break;
                case TrailRenderer t:
                    AddTrail(t, mesh, camPos);
                    break;
            }
            // Particles without size or a trail that has not moved may add no quads, and then no
            // draw is recorded.
            if (mesh.IndexCount > start)
                frame.WorldDraws.Add(new RenderFrame.WorldDraw { Renderer = r, Texture = texture, IndexStart = start, IndexCount = mesh.IndexCount - start });
        }
    }

    private static void AddSprite(SpriteRenderer s, WorldMesh mesh)
    {
        var b = s.LocalBounds;
        var uv = s.Sprite!.UvRect;
        // Mirroring swaps texture coordinates and leaves the corners alone, so the quad stays in
        // place: a region from 0.25 to 0.5 flipped in X runs from 0.5 to 0.25.
        float u0 = s.FlipX ? uv.XMax : uv.XMin, u1 = s.FlipX ? uv.XMin : uv.XMax;
        float v0 = s.FlipY ? uv.YMax : uv.YMin, v1 = s.FlipY ? uv.YMin : uv.YMax;
        var m = s.Transform.LocalToWorldMatrix;
        var tint = s.Color;
        if (s.SharedMaterial is { } mat) tint = new Color(tint.R * mat.Color.R, tint.G * mat.Color.G, tint.B * mat.Color.B, tint.A * mat.Color.A);
        mesh.AddQuad(
            Vector3.Transform(new Vector3(b.XMin, b.YMin, 0), m), Vector3.Transform(new Vector3(b.XMin, b.YMax, 0), m),
            Vector3.Transform(new Vector3(b.XMax, b.YMax, 0), m), Vector3.Transform(new Vector3(b.XMax, b.YMin, 0), m),
            new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), tint, tint, tint, tint);
    }

    private static void AddParticles(ParticleSystem p, WorldMesh mesh, Vector3 right, Vector3 up)
    {
        var tint = p.SharedMaterial?.Color ?? Color.White;
        for (int i = 0; i < p.ParticleCount; i++)
        {
            var (pos, size, c) = p.GetParticle(i);
            if (size <= 0f) continue;
            c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            // Half the size each way along the camera's own axes, so the square is centred on the
            // particle and faces the camera.
            var rx = right * (size * 0.5f);
            var uy = up * (size * 0.5f);
            mesh.AddQuad(pos - rx - uy, pos - rx + uy, pos + rx + uy, pos + rx - uy,
                new(0, 0), new(0, 1), new(1, 1), new(1, 0), c, c, c, c);
        }
    }

    private static void AddTrail(TrailRenderer t, WorldMesh mesh, Vector3 camPos)
    {
        double now = t.Now;
        int n = t.PositionCount;
        // The ribbon starts at the object's present position with age 0 and runs from the newest
        // point to the oldest.
        var prev = t.Transform.Position;
        float prevAge = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = t.GetPosition(i);
            float age = t.AgeOf(i, now);
            var dir = p - prev;
            // A segment this short has no usable direction. Its age still carries over, so the
            // next quad starts with the right width and colour.
            if (dir.LengthSquared() < 1e-10f) { prevAge = age; continue; }
            // Perpendicular to both the segment and the line of sight, which turns the ribbon's
            // flat side to the camera. Looking straight along the segment gives a near-zero vector
            // that would normalize to NaN, hence the fixed axis.
            var side = Vector3.Cross(dir, (p + prev) * 0.5f - camPos);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            // With Time 2, ages 0.5 and 1 give 0.25 and 0.5; an age beyond Time is held at 1.
            float ta = Math.Clamp(prevAge / t.Time, 0f, 1f), tb = Math.Clamp(age / t.Time, 0f, 1f);
            // Half-width, applied to both sides: multiplier 0.5 without a curve gives 0.25 each
            // way.
            float wa = (t.WidthCurve?.Evaluate(ta) ?? 1f) * t.WidthMultiplier * 0.5f;
            float wb = (t.WidthCurve?.Evaluate(tb) ?? 1f) * t.WidthMultiplier * 0.5f;
            var ca = t.ColorGradient?.Evaluate(ta) ?? Color.White;
            var cb = t.ColorGradient?.Evaluate(tb) ?? Color.White;
            mesh.AddQuad(prev - side * wa, prev + side * wa, p + side * wb, p - side * wb,
                new(ta, 0), new(ta, 1), new(tb, 1), new(tb, 0), ca, ca, cb, cb);
            prev = p;
            prevAge = age;
        }
    }
}
