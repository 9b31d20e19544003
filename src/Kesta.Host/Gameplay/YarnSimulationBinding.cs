/*
 * Maps the yarn component's methods and fields onto a script class through lambdas that act on the
 * live object. Field writes only store a value: nothing is recomputed until a script calls Play,
 * and Play leaves the line alone while both ends are unmoved. A new amplitude, for instance, shows
 * only once an end has moved and Play runs again.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>Scripts reach the yarn line as <c>CS.YarnSimulation</c>: <c>Play</c>, <c>ApplyExternalForce</c> and every field.</summary>
public static class YarnSimulationBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<YarnSimulation>("YarnSimulation", c =>
    {
        c.Method(nameof(YarnSimulation.Play), o => o.Play());
        c.Method(nameof(YarnSimulation.ApplyExternalForce), (YarnSimulation o, System.Numerics.Vector3 force, float duration) => o.ApplyExternalForce(force, duration));
        // Must be at least 1 or Play throws; a changed count makes the next Play allocate a new
        // point array and reseed.
        c.Field(nameof(YarnSimulation.segments), o => o.segments, (o, v) => o.segments = v);
        c.Field(nameof(YarnSimulation.startPoint), o => o.startPoint, (o, v) => o.startPoint = v);
        c.Field(nameof(YarnSimulation.endPoint), o => o.endPoint, (o, v) => o.endPoint = v);
        // From here to perturbationDirection the values are only stored; Play reads none of them.
        c.Field(nameof(YarnSimulation.stiffness), o => o.stiffness, (o, v) => o.stiffness = v);
        c.Field(nameof(YarnSimulation.damping), o => o.damping, (o, v) => o.damping = v);
        c.Field(nameof(YarnSimulation.gravity), o => o.gravity, (o, v) => o.gravity = v);
        c.Field(nameof(YarnSimulation.gravityDirection), o => o.gravityDirection, (o, v) => o.gravityDirection = v);
        c.Field(nameof(YarnSimulation.collisionMask), o => o.collisionMask, (o, v) => o.collisionMask = v);
        c.Field(nameof(YarnSimulation.collisionRadius), o => o.collisionRadius, (o, v) => o.collisionRadius = v);
        c.Field(nameof(YarnSimulation.initialBounce), o => o.initialBounce, (o, v) => o.initialBounce = v);
        c.Field(nameof(YarnSimulation.bounceCurve), o => o.bounceCurve, (o, v) => o.bounceCurve = v);
        c.Field(nameof(YarnSimulation.enablePerturbation), o => o.enablePerturbation, (o, v) => o.enablePerturbation = v);
        c.Field(nameof(YarnSimulation.perturbationStrength), o => o.perturbationStrength, (o, v) => o.perturbationStrength = v);
        c.Field(nameof(YarnSimulation.perturbationFrequency), o => o.perturbationFrequency, (o, v) => o.perturbationFrequency = v);
        c.Field(nameof(YarnSimulation.perturbationRadius), o => o.perturbationRadius, (o, v) => o.perturbationRadius = v);
        c.Field(nameof(YarnSimulation.perturbationDirection), o => o.perturbationDirection, (o, v) => o.perturbationDirection = v);
        c.Field(nameof(YarnSimulation.lineRenderer), o => o.lineRenderer, (o, v) => o.lineRenderer = v);
        // Play overwrites this whenever it allocates the point array, so a script's own seed lasts
        // only if set after the first Play and after any change of segments.
        c.Field(nameof(YarnSimulation.randomSeed), o => o.randomSeed, (o, v) => o.randomSeed = v);
        c.Field(nameof(YarnSimulation.noiseScale), o => o.noiseScale, (o, v) => o.noiseScale = v);
        c.Field(nameof(YarnSimulation.amplitude), o => o.amplitude, (o, v) => o.amplitude = v);
        // Clamped to 0..1 when used: 0.25 moves each inner point a quarter of the way to its
        // neighbours' midpoint.
        c.Field(nameof(YarnSimulation.smoothness), o => o.smoothness, (o, v) => o.smoothness = v);
    });
}
