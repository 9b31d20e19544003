/*
 * Keeps a bundle's bytes and serves single entries by address; parsing the table in the
 * constructor means a malformed one fails there, not at the first look-up.
 */
namespace Kesta.Content.Bundles;

/// <summary>A verified bundle in memory with its entry table.</summary>
internal sealed class LoadedBundle
{
    private readonly byte[] data;
    private readonly Dictionary<string, (int Offset, int Length)> table;

    public LoadedBundle(string primaryKey, byte[] data, string source)
    {
        PrimaryKey = primaryKey;
        this.data = data;
        table = BundleFile.ReadTable(data, source);
    }

    public string PrimaryKey { get; }

    public bool TryGet(string address, out ReadOnlyMemory<byte> bytes)
    {
        if (table.TryGetValue(address, out var entry))
        {
            // A view into the shared array, not a copy, so it keeps the whole bundle's memory
            // alive while held.
            bytes = data.AsMemory(entry.Offset, entry.Length);
            return true;
        }
        bytes = default;
        return false;
    }
}
