namespace Kesta.Content.Build;

/// <summary>A group of the manifest: one bundle, shipped with the app when <see cref="Packaged"/>.</summary>
public sealed record ManifestGroup(string Name, bool Packaged, IReadOnlyList<ManifestEntry> Entries);
