using System.Numerics;
using Kesta.Content;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Rendering;

namespace Kesta.Host.Assets;

/// <summary>
/// Sprites from content (".sprite.json"): <c>{"texture": address, "rect": [x, y, width, height], "pivot": [x, y],
/// "pixelsPerUnit": n}</c>. Without a rectangle the sprite is the whole texture; the pivot defaults to the centre
/// and the scale to 100 pixels per unit, as sprites made at run time get.
/// </summary>
public sealed class SpriteAssetKind : AssetKind
{
    public override string Name => AssetKindNames.Sprite;

    public override Type ResultType => typeof(Sprite);

    public override object? Decode(AssetData data)
    {
        using var doc = ContentJson.Parse(data);
        var root = doc.RootElement;
        ContentJson.OnlyKnown(data, root, "texture", "rect", "pivot", "pixelsPerUnit");
        if (!root.TryGetProperty("texture", out var textureAddress))
            throw new ContentException(data.Address + ": the sprite names no texture");
        string address = ContentJson.Text(data, textureAddress, "\"texture\"");
        var texture = data.Resolve<Texture2D>(address) ?? throw new ContentException(data.Address + ": the texture " + address + " did not load");

        var rect = new Rect(0, 0, texture.Width, texture.Height);
        if (root.TryGetProperty("rect", out var r))
        {
            var f = ContentJson.Numbers(data, r, "\"rect\"", 4, 4);
            rect = new Rect(f[0], f[1], f[2], f[3]);
        }
        var pivot = new Vector2(0.5f, 0.5f);
        if (root.TryGetProperty("pivot", out var p))
        {
            var f = ContentJson.Numbers(data, p, "\"pivot\"", 2, 2);
            pivot = new Vector2(f[0], f[1]);
        }
        float pixelsPerUnit = root.TryGetProperty("pixelsPerUnit", out var ppu) ? ContentJson.Number(data, ppu, "\"pixelsPerUnit\"") : 100f;
        // The engine refuses a rectangle outside the texture and a scale that is not positive.
        return Sprite.Create(texture, rect, pivot, pixelsPerUnit, data.Name);
    }
}
