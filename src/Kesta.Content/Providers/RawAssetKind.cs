namespace Kesta.Content.Providers;

/// <summary>Stands in for a kind until its layer registers a real decoder.</summary>
public sealed class RawAssetKind : AssetKind
{
    public RawAssetKind(string name) => Name = name;

    public override string Name { get; }

    public override Type ResultType => typeof(RawAsset);

    public override object? Decode(AssetData data) => new RawAsset(data.Address, data.Name, Name, data.Bytes.ToArray());
}
