namespace Kesta.Engine.Scene;

/// <summary>
/// The one component of a kind that lives on a scene object of its own, named for it and kept across scene loads.
/// It is made on first use and made again once the component or its object is destroyed, so the game never holds a
/// dead one; nothing is locked, as scene objects belong to the main thread.
/// </summary>
public sealed class PersistentSingleton<T>(string objectName) where T : Component, new()
{
    private T? instance;

    public T Instance
    {
        get
        {
            if (!EngineObject.IsAlive(instance) || !EngineObject.IsAlive(instance.SceneObject))
            {
                var owner = new SceneObject(objectName);
                instance = owner.AddComponent<T>();
                EngineObject.KeepAcrossLoads(owner);
            }
            return instance;
        }
    }

    /// <summary>The live component, without making one.</summary>
    public T? Existing => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>
    /// Drops the stored component, alive or not, and returns it so the caller can free what it held: the next use
    /// makes a fresh one, for a run that starts anew.
    /// </summary>
    public T? Forget()
    {
        var dropped = instance;
        instance = null;
        return dropped;
    }
}
