using System.Collections.ObjectModel;
using Kesta.Engine.Scene;

/// <summary>The recorded tree of a screen: one node per direct child of the screen's root, stored with the screen.</summary>
[Persistent]
public class NodeArray
{
    [Persistent] private List<GameObjectNode> variables = new();

    // The view is rebuilt only when a file or a copy has put another list in place.
    private ReadOnlyCollection<GameObjectNode>? view;
    private List<GameObjectNode>? viewOf;

    public IReadOnlyList<GameObjectNode> Variables
    {
        get
        {
            var list = List;
            if (view is null || !ReferenceEquals(viewOf, list))
            {
                view = list.AsReadOnly();
                viewOf = list;
            }
            return view;
        }
    }

    /// <summary>The stored list itself; a file that wrote null for it reads as empty.</summary>
    internal List<GameObjectNode> List => variables ??= new List<GameObjectNode>();

    public void Add(GameObjectNode item)
    {
        ArgumentNullException.ThrowIfNull(item);
        List.Add(item);
    }

    public void Clear() => List.Clear();
}
