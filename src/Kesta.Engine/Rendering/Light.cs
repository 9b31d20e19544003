using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>The scene's directional light, shining along its transform's forward. The first enabled one is used.</summary>
public sealed class Light : ScriptBehaviour
{
    [Persistent] private Color color = Color.White;
    [Persistent] private float intensity = 1f;
    [Persistent] private Color ambient = new(0.25f, 0.25f, 0.28f, 1f);

    public Color Color { get => color; set => color = value; }

    public float Intensity { get => intensity; set => intensity = value; }

    /// <summary>Light that reaches every surface regardless of its facing.</summary>
    public Color Ambient { get => ambient; set => ambient = value; }

    protected internal override void OnEnabled() => RenderWorld.For(Runtime).Add(this);

    protected internal override void OnDisabled() => RenderWorld.For(Runtime).Remove(this);
}
