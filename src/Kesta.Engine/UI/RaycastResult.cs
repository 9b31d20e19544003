using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>One object under the pointer, as a raycaster found it.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public Raycaster? Module;
    /// <summary>Distance from the camera for physics hits; 0 for overlay graphics.</summary>
    public float Distance;
    /// <summary>Order among the raycaster's own hits (0 = nearest).</summary>
    public int Index;
    /// <summary>Drawing position of a graphic within its canvas; higher draws later, on top.</summary>
    public int Depth;
    public int SortingOrder;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => EngineObject.IsAlive(SceneObject) && Module is not null;

    public override readonly string ToString() => IsValid ? $"{SceneObject!.Name} (depth {Depth}, order {SortingOrder}, distance {Distance})" : "none";
}
