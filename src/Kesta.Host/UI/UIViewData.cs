using Kesta.Engine.Scene;
using Kesta.Host.UI;
using Kesta.Lua;

/// <summary>
/// On the root object of a screen: records every object below the root, with every component on it, as a tree of
/// nodes (<see cref="RefreshAllNodes"/>), and exports that tree into a script's table (<see cref="SetUIDataToLuaTabel"/>)
/// so that the script reaches each object, its transform and its components by name.
/// </summary>
/// <remarks>
/// Only scripts call these. The tree is what was recorded last (or what the screen's file stored): exporting never
/// refreshes, and later renames, new objects or removed components show only after the next refresh.
/// </remarks>
public class UIViewData : ScriptBehaviour
{
    public NodeArray nodes = new();

    /// <summary>Rebuilds <see cref="nodes"/> from the live hierarchy below the root, active or not.</summary>
    public void RefreshAllNodes()
    {
        nodes ??= new NodeArray();
        nodes.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            TraverseHierarchy(children[i], null, 1);
    }

    /// <summary>
    /// Writes the recorded tree into <paramref name="luaTable"/> (nested, or flat when <paramref name="isMapData"/>),
    /// then the root's own entry under "root". Keys the export does not write keep their values.
    /// </summary>
    public void SetUIDataToLuaTabel(LuaTable luaTable, bool isMapData)
    {
        var env = ScriptTables.EnvironmentFor(luaTable);
        var writer = new LuaTableWriter(env);
        try
        {
            int target = writer.Push(luaTable);
            if (nodes?.List is { } top)
            {
                for (int i = 0; i < top.Count; i++)
                    top[i]?.Write(writer, target, isMapData, 1);
            }
            var comps = SceneObject.Components;
            int root = writer.NewTable(2 + comps.Count);
            writer.Set(root, writer.Intern(ScriptTables.GameObjectKey), SceneObject);
            writer.Set(root, writer.Intern(ScriptTables.TransformKey), Transform);
            // Read live from the object, not from the tree; the view itself is left out.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.GetType() == typeof(UIViewData))
                    continue;
                writer.Set(root, writer.Intern(ScriptTables.ComponentKeyOf(c.GetType())), c);
            }
            writer.SetTop(target, "root");
        }
        finally
        {
            writer.Dispose();
        }
    }

    private void TraverseHierarchy(Transform node, GameObjectNode? parentNode, int depth)
    {
        if (depth > GameObjectNode.MaxDepth)
            throw GameObjectNode.TooDeep(nameof(RefreshAllNodes));
        var so = node.SceneObject;
        var objectNode = new GameObjectNode();
        objectNode.SetValue(so);
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var componentNode = new ComponentNode();
            componentNode.SetValue(comps[i]);
            objectNode.AddComponentNode(componentNode);
        }
        if (parentNode is not null)
            parentNode.AddChildNode(objectNode);
        else
            nodes.Add(objectNode);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            TraverseHierarchy(children[i], objectNode, depth + 1);
    }
}
