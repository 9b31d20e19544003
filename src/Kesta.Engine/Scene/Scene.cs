namespace Kesta.Engine.Scene;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, bool isKeptScene = false)
    {
        Name = name;
        IsKeptScene = isKeptScene;
    }

    public string Name { get; }

    /// <summary>The scene that holds the objects kept across scene loads.</summary>
    public bool IsKeptScene { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>The first active object of that exact name, depth first in sibling order; null if none.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in roots)
        {
            var found = Find(r.Transform, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? Find(Transform t, string name)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy)
            return null;
        if (so.Name == name)
            return so;
        foreach (var c in t.ChildList)
        {
            var found = Find(c, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void AddRoot(SceneObject so) => roots.Add(so);

    internal void RemoveRoot(SceneObject so) => roots.Remove(so);

    internal int RootIndexOf(SceneObject so) => roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!roots.Remove(so))
            return;
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), so);
    }

    internal SceneObject[] RootSnapshot() => roots.ToArray();

    public override string ToString() => Name;
}
