using Kesta.Content.Catalog;

namespace Kesta.Content.Build;

/// <summary>What a build wrote: the catalog, its hash, and the two output folders.</summary>
public sealed record ContentBuildResult(ContentCatalog Catalog, string CatalogHash, bool Signed, string RemoteFolder, string PackagedFolder);
