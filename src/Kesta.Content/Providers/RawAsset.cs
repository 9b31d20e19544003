namespace Kesta.Content.Providers;

/// <summary>An asset handed over as bytes, for kinds whose decoder a later layer registers.</summary>
public sealed class RawAsset
{
    public RawAsset(string address, string name, string kind, byte[] bytes)
    {
        Address = address;
        Name = name;
        Kind = kind;
        Bytes = bytes;
    }

    public string Address { get; }

    public string Name { get; }

    public string Kind { get; }

    public byte[] Bytes { get; }
}
