using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace GamePlay;

/// <summary>One slot of a box: the object drawn in it and the renderers of its adventure-mode look.</summary>
public class BoxSlot : ScriptBehaviour
{
    public SceneObject? renderObj;
    public List<MeshRenderer> maoXianRender = [];
}
