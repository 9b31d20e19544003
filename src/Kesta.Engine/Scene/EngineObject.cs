using System.Diagnostics.CodeAnalysis;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Scene;

/// <summary>
/// Base of everything the runtime owns and can destroy. A destroyed object stays a valid .NET reference;
/// test liveness with <see cref="IsAlive"/> (equality is plain reference equality, never overloaded).
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>Unique for the process; stable for the object's life.</summary>
    public int InstanceId { get; }

    public abstract string Name { get; set; }

    public bool IsDestroyed { get; private protected set; }

    /// <summary>The liveness test: true for a non-null object that has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Destroys at the end of the frame, or at the end of the first frame at which <paramref name="delay"/>
    /// seconds of scaled time have passed. Destroying a scene object destroys its children and components with it.
    /// A null or already destroyed object is ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj))
            return;
        if (obj is Transform)
            throw new InvalidOperationException("A transform is destroyed with its scene object; destroy the object instead.");
        EngineRuntime.RequireCurrent().ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, inside the current call; for tools and tests, not for game code in callbacks.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (IsAlive(obj))
            obj.DestroyImmediate();
    }

    /// <summary>Moves a root scene object (or the object of a component) into the kept set that survives scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var so = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can be kept across scene loads.", nameof(obj)),
        };
        so.KeepAcrossLoads();
    }

    internal abstract void DestroyImmediate();

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
