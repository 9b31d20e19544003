namespace Kesta.Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius, outwards along +Z within the cone angle.</summary>
    Cone,
    /// <summary>From inside a ball of the shape radius, straight out from its centre.</summary>
    Sphere,
    /// <summary>From inside a box of the shape's box size, along +Z.</summary>
    Box,
}
