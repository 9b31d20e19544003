/*
 * Registers the particle system with Lua, along with the two enums its settings use. Emission,
 * starting values, change over lifetime and emitter shape are read-write properties. Live state is
 * registered without setters, and scripts influence it through the playback and emission methods
 * instead.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class ParticleSystemBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<ParticleSystem>("ParticleSystem", c =>
        {
            c.Property("MaxParticles", p => p.MaxParticles, (p, v) => p.MaxParticles = v);
            c.Property("PlayOnAwake", p => p.PlayOnAwake, (p, v) => p.PlayOnAwake = v);
            c.Property("Looping", p => p.Looping, (p, v) => p.Looping = v);
            c.Property("Duration", p => p.Duration, (p, v) => p.Duration = v);
            c.Property("EmissionRate", p => p.EmissionRate, (p, v) => p.EmissionRate = v);
            c.Property("StartLifetime", p => p.StartLifetime, (p, v) => p.StartLifetime = v);
            c.Property("StartSpeed", p => p.StartSpeed, (p, v) => p.StartSpeed = v);
            c.Property("StartSize", p => p.StartSize, (p, v) => p.StartSize = v);
            c.Property("StartColor", p => p.StartColor, (p, v) => p.StartColor = v);
            c.Property("ColorOverLifetime", p => p.ColorOverLifetime, (p, v) => p.ColorOverLifetime = v);
            c.Property("SizeOverLifetime", p => p.SizeOverLifetime, (p, v) => p.SizeOverLifetime = v);
            c.Property("GravityModifier", p => p.GravityModifier, (p, v) => p.GravityModifier = v);
            // Takes a ParticleShape value, registered below; the angle, radius and box size that
            // follow are separate properties, so changing the shape here does not set them.
            c.Property("Shape", p => p.Shape, (p, v) => p.Shape = v);
            c.Property("ShapeAngle", p => p.ShapeAngle, (p, v) => p.ShapeAngle = v);
            c.Property("ShapeRadius", p => p.ShapeRadius, (p, v) => p.ShapeRadius = v);
            c.Property("ShapeBoxSize", p => p.ShapeBoxSize, (p, v) => p.ShapeBoxSize = v);
            // Takes a SimulationSpace value, which scripts name through the enum registered at the
            // end.
            c.Property("SimulationSpace", p => p.SimulationSpace, (p, v) => p.SimulationSpace = v);
            c.Property("RandomSeed", p => p.RandomSeed, (p, v) => p.RandomSeed = v);
            c.Property("SortingOrder", p => p.SortingOrder, (p, v) => p.SortingOrder = v);
            // From here to Time the properties have getters alone: scripts can observe the count,
            // the two running flags and the clock, but not assign them.
            c.Property("ParticleCount", p => p.ParticleCount);
            c.Property("IsPlaying", p => p.IsPlaying);
            c.Property("IsRunning", p => p.IsRunning);
            c.Property("Time", p => p.Time);
            c.Method("Play", (ParticleSystem p) => p.Play());
            // Stop and Clear are separate calls, so a script that wants both must make both.
            c.Method("Stop", (ParticleSystem p) => p.Stop());
            c.Method("Clear", (ParticleSystem p) => p.Clear());
            c.Method("Emit", (ParticleSystem p, int count) => p.Emit(count));
            // Lets a script advance the system by a time step of its own choosing.
            c.Method("Simulate", (ParticleSystem p, float dt) => p.Simulate(dt));
            // The time comes first and the count second, so AddBurst(0.5, 20) asks for 20
            // particles at time 0.5.
            c.Method("AddBurst", (ParticleSystem p, float time, int count) => p.AddBurst(time, count));
            c.Method("ClearBursts", (ParticleSystem p) => p.ClearBursts());
        });
        // Without these two enums scripts would have no named values to assign to Shape and
        // SimulationSpace.
        bindings.Enum<ParticleShape>("ParticleShape");
        bindings.Enum<SimulationSpace>("SimulationSpace");
    }
}
