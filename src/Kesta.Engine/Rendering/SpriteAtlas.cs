namespace Kesta.Engine.Rendering;

/// <summary>Named sprites that share textures.</summary>
public sealed class SpriteAtlas : RenderAsset
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name = "SpriteAtlas") : base(name) { }

    /// <summary>Adds a sprite under its name; a later sprite of the same name replaces the earlier one.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites[sprite.Name] = sprite;
    }

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name) => name is not null && sprites.TryGetValue(name, out var s) ? s : null;
}
