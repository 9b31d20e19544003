using Kesta.Engine.Scene;

namespace GamePlay;

/// <summary>A layer of items.</summary>
public class LayerGroup : ScriptBehaviour
{
    public int Index;
    public List<GameItem> gameItems = [];
}
