namespace Kesta.Content.Cache;

/// <summary>
/// Which app build and which catalog (by hash) the cache's content belongs to, and the rollback floor: the highest
/// catalog sequence ever in force for this app build, below which no remote catalog is taken. Written last and in
/// one step, it is what puts a catalog in force.
/// </summary>
public sealed record CacheState(string AppBuild, string CatalogHash, string CatalogVersion, long Sequence = 0);
