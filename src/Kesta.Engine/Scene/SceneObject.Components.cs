namespace Kesta.Engine.Scene;

public sealed partial class SceneObject
{
    /// <summary>Adds a component; on an active object its <see cref="ScriptBehaviour.OnCreated"/> runs inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(LayoutRect))
            return (T)(Component)UseLayoutRect();
        return (T)AddComponentInstance(new T());
    }

    /// <summary>Adds a component of a type known at run time; the type must be a component with a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(LayoutRect))
            return UseLayoutRect();
        if (type == typeof(Transform))
            throw new ArgumentException("Every scene object already has exactly one transform.", nameof(type));
        var instance = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.FullName} could not be created.", nameof(type)));
        return AddComponentInstance(instance);
    }

    internal Component AddComponentInstance(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object {name}.");
        if (component is Transform)
            throw new ArgumentException("Every scene object already has exactly one transform.", nameof(component));
        component.Attach(this);
        components.Add(component);
        if (component is ScriptBehaviour b)
        {
            b.InitCallbacks();
            if (ActiveInHierarchy)
                b.Activate();
        }
        return component;
    }

    /// <summary>Swaps the plain transform for a layout rectangle, keeping parent, children, sibling place and local placement.</summary>
    private LayoutRect UseLayoutRect()
    {
        if (transform is LayoutRect existing)
            return existing;
        var rect = new LayoutRect();
        rect.Attach(this);
        rect.TakeOver(transform);
        transform = rect;
        components[0] = rect;
        return rect;
    }

    internal void RemoveComponent(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("A transform is destroyed with its scene object; destroy the object instead.");
        int index = components.IndexOf(component);
        if (index < 0)
            return;
        component.OnRemoved();
        components.Remove(component);
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface) in component order, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> to <paramref name="results"/>, so that callers can reuse one list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first match on this object, then on each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy)
                continue;
            var c = so.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>The first match on this object, then depth first through its children in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var c = GetComponent<T>();
        if (c is not null)
            return c;
        foreach (var child in transform.ChildList)
        {
            c = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>The first component of a type known at run time on this object, then depth first through its children.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var c = GetComponent(type);
        if (c is not null)
            return c;
        foreach (var child in transform.ChildList)
        {
            c = child.SceneObject.GetComponentInChildren(type, includeInactive);
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Every match on this object and below it, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }
}
