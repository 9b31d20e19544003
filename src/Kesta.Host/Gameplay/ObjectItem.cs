using Kesta.Engine.Scene;

namespace GamePlay;

/// <summary>A sub-object of an item.</summary>
public class ObjectItem : ScriptBehaviour
{
    public int Index;
    public GameItem? parent;
}
