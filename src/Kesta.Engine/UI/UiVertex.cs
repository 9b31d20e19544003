using System.Numerics;

namespace Kesta.Engine.UI;

/// <summary>One vertex of user-interface geometry, in screen pixels from the bottom-left.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
