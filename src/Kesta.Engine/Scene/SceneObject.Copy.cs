namespace Kesta.Engine.Scene;

public sealed partial class SceneObject
{
    /// <summary>
    /// A deep copy of <paramref name="original"/> and everything below it, under <paramref name="parent"/> (null: a
    /// root of the active scene). Persistent fields are copied; references into the copied tree point into the copy.
    /// </summary>
    public static SceneObject Copy(SceneObject original, Transform? parent = null) => throw new NotImplementedException();
}
