using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>
/// Base of the drawable assets (meshes, materials, textures, sprites). Each change bumps <see cref="Version"/>,
/// which is how a backend knows to upload again without the engine knowing anything of the backend.
/// </summary>
public abstract class RenderAsset : EngineObject
{
    private string name;

    protected RenderAsset(string name) => this.name = name;

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>Increases on every change of content that a backend must upload again.</summary>
    public int Version { get; private set; }

    protected void Touch() => Version++;

    internal override void DestroyImmediate() => IsDestroyed = true;
}
