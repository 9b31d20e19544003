/*
 * Forwards static physics calls to the PhysicsWorld of the current runtime, keeping no state of
 * its own, so which world answers depends on the runtime that is current at each call.
 */
using Kesta.Engine.Platform;
using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Physics;

/// <summary>The physics queries of the current runtime.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up anew on each access rather than cached, so a change of current runtime takes
    /// effect at the next call; RequireCurrent runs first, before any query work.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.For(EngineRuntime.RequireCurrent());

    /// <summary>Whether ray casts and overlaps report triggers unless a query says otherwise.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        // The value is written to the world resolved at this moment, not to a static field here.
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The default mask of -1 has all 32 bits set, so it leaves no layer bit out.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(position, radius, layerMask, triggers);

    /// <summary>
    /// The span covers the whole array, so its length is the room offered; a null array becomes an
    /// empty span here instead of throwing.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(position, radius, results.AsSpan(), layerMask, triggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapBox(center, halfExtents, orientation, layerMask, triggers);

    /// <summary>Re-reads every collider's placement now, for code that moved colliders and queries in the same frame.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
