using System.Numerics;
using System.Text.Json;
using Kesta.Content;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Rendering;

namespace Kesta.Host.Assets;

/// <summary>
/// Sprite atlases from content: a sheet <c>{"texture": address, "sprites": [{"name", "x", "y", "width", "height"}]}</c>
/// whose sprites are cut from the texture it names, each with a centred pivot.
/// </summary>
public sealed class SpriteAtlasAssetKind : AssetKind
{
    public override string Name => AssetKindNames.Atlas;

    public override Type ResultType => typeof(SpriteAtlas);

    public override object? Decode(AssetData data)
    {
        using var doc = JsonDocument.Parse(data.Bytes);
        var root = doc.RootElement;
        string address = root.GetProperty("texture").GetString() ?? throw new ContentException(data.Address + ": the atlas names no texture");
        var texture = data.Resolve<Texture2D>(address) ?? throw new ContentException(data.Address + ": the texture " + address + " did not load");
        var atlas = new SpriteAtlas(data.Name);
        foreach (var s in root.GetProperty("sprites").EnumerateArray())
        {
            var rect = new Rect(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle(), s.GetProperty("width").GetSingle(), s.GetProperty("height").GetSingle());
            atlas.Add(Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f), 100f, s.GetProperty("name").GetString()));
        }
        return atlas;
    }
}
