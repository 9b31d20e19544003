namespace Kesta.Engine.Scene;

public sealed partial class SceneManager
{
    private void LoadCore(string name) => throw new NotImplementedException();

    private SceneLoadOperation LoadAsyncCore(string name) => throw new NotImplementedException();

    /// <summary>End of frame: swaps in a scene whose load has finished.</summary>
    internal void CompletePendingLoads() { }
}
