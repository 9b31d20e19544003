using Kesta.Engine.Platform;

namespace Kesta.Engine.Scene;

/// <summary>
/// An object of a scene: a name, an own active flag, a layer and an ordered list of components whose first is
/// always its <see cref="Transform"/> (a <see cref="Scene.LayoutRect"/> for user-interface objects).
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;
    private Transform transform;

    /// <summary>Creates an active root object in the current runtime's active scene.</summary>
    public SceneObject(string name = "Object") : this(name, layout: false) { }

    /// <summary>Creates an active root object; with <paramref name="layout"/> it carries a layout rectangle in place of a plain transform.</summary>
    public SceneObject(string name, bool layout) : this(EngineRuntime.RequireCurrent(), name, layout, null) { }

    internal SceneObject(EngineRuntime runtime, string name, bool layout, Scene? scene)
    {
        ArgumentNullException.ThrowIfNull(name);
        Runtime = runtime;
        this.name = name;
        transform = layout ? new LayoutRect() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        Scene = scene ?? runtime.Scenes.ActiveScene;
        Scene.AddRoot(this);
        activeInHierarchy = true;
    }

    internal EngineRuntime Runtime { get; }

    public override string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Transform Transform => transform;

    /// <summary>The layout rectangle of a user-interface object, or null for a plain transform.</summary>
    public LayoutRect? LayoutRect => transform as LayoutRect;

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>0..31; used by physics layer masks and cameras.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            layer = value;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Kept across scene loads (only root objects can be kept; keeping a child keeps its root).</summary>
    public bool IsKept => Scene.IsKeptScene;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
            return;
        activeSelf = value;
        var parent = transform.Parent;
        RefreshActive(parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Finds an active object by exact name in the loaded scenes (kept objects included); null if none.</summary>
    public static SceneObject? Find(string name) => EngineRuntime.RequireCurrent().Scenes.FindObject(name);

    internal void KeepAcrossLoads()
    {
        var root = transform.Root.SceneObject;
        root.MoveToScene(Runtime.Scenes.KeptScene);
    }

    internal void MoveToScene(Scene target)
    {
        if (Scene == target)
            return;
        if (transform.Parent is null)
            Scene.RemoveRoot(this);
        SetSceneRecursive(target);
        if (transform.Parent is null)
            target.AddRoot(this);
    }

    private void SetSceneRecursive(Scene target)
    {
        Scene = target;
        foreach (var child in transform.ChildList)
            child.SceneObject.SetSceneRecursive(target);
    }

    /// <summary>Brings the cached hierarchy flag up to date below a parent whose state is <paramref name="parentActive"/>.</summary>
    internal void RefreshActive(bool parentActive)
    {
        bool now = parentActive && activeSelf;
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        if (now)
        {
            // Parents come to life before their children, as a scene file reads.
            ActivateComponents();
            foreach (var child in transform.ChildArraySnapshot())
                child.SceneObject.RefreshActive(true);
        }
        else
        {
            foreach (var child in transform.ChildArraySnapshot())
                child.SceneObject.RefreshActive(false);
            DeactivateComponents();
        }
    }

    private void ActivateComponents()
    {
        for (int i = 0; i < components.Count && activeInHierarchy && !IsDestroyed; i++)
            if (components[i] is ScriptBehaviour b && !b.IsDestroyed)
                b.Activate();
    }

    private void DeactivateComponents()
    {
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is ScriptBehaviour b && !b.IsDestroyed)
                b.Deactivate();
    }

    internal override void DestroyImmediate()
    {
        if (IsDestroyed)
            return;
        // Children go first so that a child's OnDestroyed still sees a live parent.
        foreach (var child in transform.ChildArraySnapshot())
            child.SceneObject.DestroyImmediate();
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            DeactivateComponents();
        }
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (!c.IsDestroyed)
                c.OnRemoved();
        }
        var parent = transform.Parent;
        if (parent is not null)
            parent.RemoveChild(transform);
        else
            Scene.RemoveRoot(this);
        IsDestroyed = true;
        components.Clear();
    }
}
