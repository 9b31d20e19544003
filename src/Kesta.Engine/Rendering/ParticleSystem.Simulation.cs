using System.Numerics;

namespace Kesta.Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Advances the system by <paramref name="dt"/> seconds: ages and moves the live particles, then emits (a step of
    /// 0, as on the first frame, fires the bursts that are due at once).
    /// </summary>
    public void Simulate(float dt)
    {
        if (!(dt >= 0f) || !float.IsFinite(dt)) return;
        var gravity = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        if (simulationSpace == SimulationSpace.Local && gravityModifier != 0f)
        {
            // Gravity points down the world; a local simulation needs it in the object's axes.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }
        var pos = positions;
        var vel = velocities;
        var age = ages;
        var life = lifetimes;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            float a = age[i] + dt;
            if (a >= life[i])
            {
                // Swap-remove: the last live particle takes this slot and is looked at next.
                n--;
                pos[i] = pos[n];
                vel[i] = vel[n];
                age[i] = age[n];
                life[i] = life[n];
                sizes[i] = sizes[n];
                colors[i] = colors[n];
                i--;
                continue;
            }
            age[i] = a;
            var v = vel[i] + gravity;
            vel[i] = v;
            pos[i] += v * dt;
        }
        count = n;
        if (playing) Emit(dt);
    }

    private void Emit(float dt)
    {
        time += dt;
        if (emissionRate > 0f)
        {
            emitDebt += emissionRate * dt;
            int whole = (int)emitDebt;
            emitDebt -= whole;
            for (int i = 0; i < whole && count < positions.Length; i++) Spawn();
        }
        while (nextBurst < burstTimes.Length && burstTimes[nextBurst] <= time)
        {
            int burst = nextBurst < burstCounts.Length ? burstCounts[nextBurst] : 0;
            for (int i = 0; i < burst && count < positions.Length; i++) Spawn();
            nextBurst++;
        }
        if (time >= duration)
        {
            if (looping)
            {
                time -= duration * MathF.Floor(time / duration);
                nextBurst = 0;
                // Bursts at the very start of the next cycle fire now.
                while (nextBurst < burstTimes.Length && burstTimes[nextBurst] <= time)
                {
                    int burst = nextBurst < burstCounts.Length ? burstCounts[nextBurst] : 0;
                    for (int i = 0; i < burst && count < positions.Length; i++) Spawn();
                    nextBurst++;
                }
            }
            else
            {
                playing = false;
            }
        }
    }

    private void Spawn()
    {
        Vector3 p, d;
        switch (shape)
        {
            case ParticleShape.Sphere:
                d = UnitVector();
                p = d * shapeRadius * MathF.Cbrt(Next01());
                break;
            case ParticleShape.Box:
                p = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * shapeBoxSize;
                d = Vector3.UnitZ;
                break;
            default:
            {
                float r = shapeRadius * MathF.Sqrt(Next01()), a = Next01() * MathF.Tau;
                p = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // Directions spread with the distance from the centre, as from a cone's apex behind the disc.
                float spread = MathF.Tan(shapeAngle * MathF.PI / 180f);
                var outward = shapeRadius > 0f ? new Vector3(p.X, p.Y, 0f) / shapeRadius : new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * MathF.Sqrt(Next01());
                d = Vector3.Normalize(Vector3.UnitZ + outward * spread);
                break;
            }
        }
        var v = d * startSpeed;
        if (simulationSpace == SimulationSpace.World)
        {
            var t = Transform;
            p = t.TransformPoint(p);
            v = Vector3.Transform(v, t.Rotation);
        }
        int i = count++;
        positions[i] = p;
        velocities[i] = v;
        ages[i] = 0f;
        lifetimes[i] = startLifetime;
        sizes[i] = startSize;
        colors[i] = startColor;
    }

    private Vector3 UnitVector()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>xorshift32: the system's own numbers, so a seeded system repeats exactly.</summary>
    private float Next01()
    {
        uint x = rng;
        rngDrawn = true;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Live particle <paramref name="index"/> in world space, with its size and colour after the over-lifetime changes.</summary>
    public (Vector3 Position, float Size, Color Color) GetParticle(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The system has {count} live particles.");
        float t = lifetimes[index] > 0 ? ages[index] / lifetimes[index] : 1f;
        float size = sizes[index] * (sizeOverLifetime?.Evaluate(t) ?? 1f);
        var c = colors[index];
        if (colorOverLifetime is { } g)
        {
            var k = g.Evaluate(t);
            c = new Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A);
        }
        var p = simulationSpace == SimulationSpace.World ? positions[index] : Transform.TransformPoint(positions[index]);
        return (p, size, c);
    }
}
