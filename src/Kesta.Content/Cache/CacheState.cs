namespace Kesta.Content.Cache;

/// <summary>Which app build and which catalog (by hash) the cache's content belongs to.</summary>
public sealed record CacheState(string AppBuild, string CatalogHash, string CatalogVersion);
