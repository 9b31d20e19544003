namespace Kesta.Engine.Scene;

/// <summary>A checked scene or template file: the object tree as read, not yet created.</summary>
internal sealed partial class SceneDocument
{
    public string FileName { get; private init; } = "";

    public static SceneDocument Parse(string json, string fileName) => throw new NotImplementedException();

    public SceneObject InstantiateTemplate(Transform? parent) => throw new NotImplementedException();
}
