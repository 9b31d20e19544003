using Kesta.Content.Providers;
using Kesta.Engine.UI;

namespace Kesta.Host.Assets;

/// <summary>TrueType and OpenType fonts from content (".ttf", ".otf"), for text whose font is not the system's.</summary>
public sealed class FontAssetKind : AssetKind
{
    public override string Name => AssetKindNames.Font;

    public override Type ResultType => typeof(FontAsset);

    // The bundle's bytes are only lent for the decode; the font keeps its own copy for the backend's rasteriser.
    public override object? Decode(AssetData data) => new FontAsset(data.Bytes.ToArray(), data.Name);
}
