using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>Something drawn by cameras whose culling mask includes its object's layer.</summary>
public abstract class Renderer : ScriptBehaviour
{
    [Persistent] private Material? sharedMaterial;
    private bool ownsMaterial;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first read, a copy of the shared one replaces it, so changes made through
    /// it touch no other renderer.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (!ownsMaterial && sharedMaterial is not null)
            {
                sharedMaterial = new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Whether the renderer draws while enabled; hiding without disabling.</summary>
    public bool Visible { get; set; } = true;

    internal int RegistryIndex = -1;

    protected internal override void OnEnabled() => RenderWorld.For(Runtime).Add(this);

    protected internal override void OnDisabled() => RenderWorld.For(Runtime).Remove(this);
}
