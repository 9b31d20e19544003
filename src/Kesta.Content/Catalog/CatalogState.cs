using Kesta.Content.Providers;

namespace Kesta.Content.Catalog;

/// <summary>A catalog in force with its look-up tables. Immutable: an update swaps in a new one.</summary>
internal sealed class CatalogState
{
    public CatalogState(ContentCatalog catalog, string hash, string? remoteBase, string origin)
    {
        Catalog = catalog;
        Hash = hash;
        RemoteBase = remoteBase;
        Origin = origin;
        // Keyed by object identity, so look-ups work only with the asset instances of this very
        // catalog, not with equal ones from another.
        Order = new Dictionary<CatalogAsset, int>(catalog.Assets.Count, ReferenceEqualityComparer.Instance);
        ByAddress = new Dictionary<string, CatalogAsset>(catalog.Assets.Count, StringComparer.Ordinal);
        ByLabel = new Dictionary<string, List<CatalogAsset>>(StringComparer.Ordinal);
        for (int i = 0; i < catalog.Assets.Count; i++)
        {
            var asset = catalog.Assets[i];
            Order[asset] = i;
            ByAddress[asset.Address] = asset;
            foreach (var label in asset.Labels)
            {
                if (!ByLabel.TryGetValue(label, out var list))
                    ByLabel[label] = list = [];
                list.Add(asset);
            }
        }
        Bundles = new Dictionary<string, CatalogBundle>(catalog.Bundles.Count, StringComparer.Ordinal);
        BundleLocations = new Dictionary<string, ResourceLocation>(catalog.Bundles.Count, StringComparer.Ordinal);
        foreach (var bundle in catalog.Bundles)
        {
            Bundles[bundle.PrimaryKey] = bundle;
            // The base and the key are joined without a separator, which is why RemoteBase must
            // end in '/'. With no base, the location is the bare key.
            BundleLocations[bundle.PrimaryKey] = new ResourceLocation(
                bundle.PrimaryKey,
                (remoteBase ?? "") + bundle.PrimaryKey,
                ResourceLocation.BundleKind,
                new BundleRequestOptions(bundle.PrimaryKey, bundle.Sha256, bundle.Crc32, bundle.Size),
                []);
        }
    }

    public ContentCatalog Catalog { get; }

    /// <summary>The lowest sequence a remote catalog may have to replace this one: its own, or higher if one was ever in force.</summary>
    public long Floor { get; init; }

    public string Hash { get; }

    /// <summary>The resolved remote load path ending in '/', or null when the build has none.</summary>
    public string? RemoteBase { get; }

    /// <summary>"packaged" or "cached": where the catalog in force came from.</summary>
    public string Origin { get; }

    public Dictionary<CatalogAsset, int> Order { get; }

    public Dictionary<string, CatalogAsset> ByAddress { get; }

    public Dictionary<string, List<CatalogAsset>> ByLabel { get; }

    public Dictionary<string, CatalogBundle> Bundles { get; }

    public Dictionary<string, ResourceLocation> BundleLocations { get; }

    /// <summary>The assets that match the keys (addresses or labels), in catalog order.</summary>
    public List<CatalogAsset> Resolve(IEnumerable<string> keys, MergeMode mode, Func<CatalogAsset, bool>? filter)
    {
        HashSet<CatalogAsset>? result = null;
        foreach (var key in keys)
        {
            var matches = new HashSet<CatalogAsset>(ReferenceEqualityComparer.Instance);
            // A null key is skipped and so does not empty an intersection, unlike a key that
            // matches nothing.
            if (key is null)
                continue;
            if (ByAddress.TryGetValue(key, out var byAddress))
                matches.Add(byAddress);
            if (ByLabel.TryGetValue(key, out var byLabel))
                matches.UnionWith(byLabel);
            // The first key sets the start value; intersecting with an empty set would always give
            // nothing. If "a" matches {X, Y} and "b" matches {Y, Z}, Union gives X, Y, Z and the
            // other branch gives Y. The set is new for each key, so changing it in place leaves
            // ByLabel untouched.
            if (result is null)
                result = matches;
            else if (mode == MergeMode.Union)
                result.UnionWith(matches);
            else
                result.IntersectWith(matches);
        }
        if (result is null || result.Count == 0)
            return [];
        // The filter runs after the merge, so it narrows the final set and not the matches of a
        // single key.
        var list = filter is null ? result.ToList() : result.Where(filter).ToList();
        // A hash set promises no order. The positions of different assets differ, so the unstable
        // sort still gives one fixed result.
        list.Sort((a, b) => Order[a].CompareTo(Order[b]));
        return list;
    }

    /// <summary>The bundles the assets need, their dependencies' bundles included, in a stable order.</summary>
    public List<CatalogBundle> BundlesFor(IEnumerable<CatalogAsset> assets)
    {
        var seenAssets = new HashSet<string>(StringComparer.Ordinal);
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        var stack = new Stack<CatalogAsset>(assets);
        while (stack.Count > 0)
        {
            var asset = stack.Pop();
            // Assets already visited are dropped here, which also ends the walk when dependencies
            // form a cycle.
            if (!seenAssets.Add(asset.Address))
                continue;
            keys.Add(asset.Bundle);
            foreach (var dependency in asset.Dependencies)
            {
                // A dependency whose address is not in the catalog is skipped without an error.
                if (ByAddress.TryGetValue(dependency, out var d))
                    stack.Push(d);
            }
        }
        // The sorted set lists each bundle once, by ordinal key, whatever order the stack was
        // walked in. The indexer throws if an asset names a bundle the catalog does not list.
        return keys.Select(k => Bundles[k]).ToList();
    }
}
