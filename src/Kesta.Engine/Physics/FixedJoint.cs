namespace Kesta.Engine.Physics;

/// <summary>Holds two bodies (or a body and the world) together as one: neither moves nor turns against the other.</summary>
public sealed class FixedJoint : Joint
{
}
