namespace Kesta.Engine.Scene;

/// <summary>
/// A parsed template file (an object tree ready to be created many times). Each copy is deep, with references
/// inside the copy pointing into the copy.
/// </summary>
public sealed class Template
{
    internal Template(SceneDocument document) => Document = document;

    internal SceneDocument Document { get; }

    public string FileName => Document.FileName;

    /// <summary>Reads a template file; a <see cref="SceneFileException"/> names the file, the object and the problem.</summary>
    public static Template Parse(string json, string fileName) => new(SceneDocument.Parse(json, fileName));

    /// <summary>Creates a copy under <paramref name="parent"/> (null: at the roots of the active scene); the first root object is returned.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Document.InstantiateTemplate(parent);
}
