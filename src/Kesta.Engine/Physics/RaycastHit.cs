using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Physics;

/// <summary>What a ray cast hit: the point, the surface normal, the distance along the ray and the collider component.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>The collider that was hit; a component so that the physics layer can supply its own collider types.</summary>
    public Component? Collider;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly Transform? Transform => Collider?.SceneObject.Transform;
}
