using Kesta.Engine.Platform;

namespace Kesta.Engine.Scene;

/// <summary>A part of a scene object. Created only through <see cref="SceneObject.AddComponent{T}"/> (or a scene file).</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>A component is named after its object.</summary>
    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    internal EngineRuntime Runtime => SceneObject.Runtime;

    internal void Attach(SceneObject so) => owner = so;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    internal override void DestroyImmediate()
    {
        if (IsDestroyed)
            return;
        if (owner is null)
        {
            IsDestroyed = true;
            return;
        }
        owner.RemoveComponent(this);
    }

    /// <summary>Called by the owner when the component leaves it; the component is dead afterwards.</summary>
    internal virtual void OnRemoved() => IsDestroyed = true;
}
