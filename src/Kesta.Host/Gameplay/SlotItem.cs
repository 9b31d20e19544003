using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace GamePlay;

/// <summary>A slot: the object drawn in it and its renderers.</summary>
public class SlotItem : ScriptBehaviour
{
    public SceneObject? renderObj;
    public List<MeshRenderer> rendererList = [];
}
