using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Raylib.Tests.Demo;

/// <summary>Gives its object a built-in mesh and its own coloured material, so a scene file needs no content.</summary>
public sealed class DemoShape : ScriptBehaviour
{
    [Persistent] private string primitive = "Cube";
    [Persistent] private Color color = Color.White;
    [Persistent] private bool lit = true;

    protected override void OnCreated()
    {
        var mesh = Mesh.GetPrimitive(primitive)
            ?? throw new InvalidOperationException($"'{primitive}' is not a built-in mesh (Cube, Sphere, Cylinder, Quad).");
        (GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>()).Mesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(lit ? ShaderNames.Lit : ShaderNames.Unlit, primitive) { Color = color };
    }
}
