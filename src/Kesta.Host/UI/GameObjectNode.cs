using Kesta.Engine.Scene;
using Kesta.Host.UI;
using Kesta.Lua;

/// <summary>
/// One recorded scene object: its name when it was recorded, the object, its components and its children in
/// order. Stored with the screen, so a screen loaded from a file arrives with the tree it was saved with.
/// </summary>
[Persistent]
public class GameObjectNode
{
    [Persistent] protected string name = string.Empty;
    [Persistent] protected SceneObject? objectValue;
    [Persistent] private List<GameObjectNode> children = new();
    [Persistent] private List<ComponentNode> components = new();

    /// <summary>
    /// The deepest tree a screen may record or export. Both walk recursively on the native stack, which a deeper tree
    /// (a script can build one in a loop) would overflow, ending the process; past this depth they raise a script error.
    /// </summary>
    public const int MaxDepth = 1000;

    internal static InvalidOperationException TooDeep(string what) =>
        new($"{what}: the screen is nested deeper than {MaxDepth} levels");

    /// <summary>Records a scene object and copies its name.</summary>
    public virtual void SetValue(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value is not SceneObject sceneObject)
            throw new ArgumentException($"An object node records a scene object, not a {value.GetType().Name}.", nameof(value));
        objectValue = sceneObject;
        name = sceneObject.Name;
    }

    public void AddChildNode(GameObjectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        (children ??= new()).Add(node);
    }

    public void AddComponentNode(ComponentNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        (components ??= new()).Add(node);
    }

    /// <summary>
    /// Writes this node into <paramref name="luaTable"/> under its trimmed name: nested, with the children inside its
    /// own table, or flat (<paramref name="isMapData"/>), with every node below written beside it, each before it.
    /// </summary>
    public void SetUIDataToLuaTabel(LuaTable luaTable, bool isMapData)
    {
        var env = ScriptTables.EnvironmentFor(luaTable);
        var writer = new LuaTableWriter(env);
        try
        {
            Write(writer, writer.Push(luaTable), isMapData, 1);
        }
        finally
        {
            writer.Dispose();
        }
    }

    internal void Write(LuaTableWriter writer, int target, bool isMapData, int depth)
    {
        if (depth > MaxDepth)
            throw TooDeep(nameof(SetUIDataToLuaTabel));
        string key = (name ?? string.Empty).Trim();
        if (key.Length == 0)
            return;
        var comps = components;
        var kids = children;
        int t = writer.NewTable(2 + (comps?.Count ?? 0) + (isMapData ? 0 : kids?.Count ?? 0));
        writer.Set(t, writer.Intern(ScriptTables.GameObjectKey), objectValue);
        writer.Set(t, writer.Intern(ScriptTables.TransformKey), objectValue?.Transform);
        if (comps is not null)
        {
            for (int i = 0; i < comps.Count; i++)
                comps[i]?.Write(writer, t);
        }
        if (kids is not null)
        {
            for (int i = 0; i < kids.Count; i++)
                kids[i]?.Write(writer, isMapData ? target : t, isMapData, depth + 1);
        }
        writer.SetTop(target, key);
    }
}
