/*
 * Decodes text assets by copying their bytes, because the bundle's memory is valid only during
 * Decode.
 */
namespace Kesta.Content.Providers;

public sealed class TextAssetKind : AssetKind
{
    public override string Name => AssetKindNames.Text;

    public override Type ResultType => typeof(TextAsset);

    public override object? Decode(AssetData data) => new TextAsset(data.Name, data.Bytes.ToArray());
}
