using Kesta.Content.Providers;
using Kesta.Engine.Rendering;

namespace Kesta.Host.Assets;

/// <summary>Pictures from content as engine textures (PNG or JPEG).</summary>
public sealed class TextureAssetKind : AssetKind
{
    public override string Name => AssetKindNames.Texture;

    public override Type ResultType => typeof(Texture2D);

    public override object? Decode(AssetData data) => Texture2D.Decode(data.Bytes.Span, data.Name);
}
