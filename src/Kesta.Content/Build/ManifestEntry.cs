namespace Kesta.Content.Build;

/// <summary>
/// A path of a group: a file, a folder ending in '/' (every file below it), or a pattern where '*' matches
/// within one folder and '**' across folders. <see cref="Kind"/> overrides the kind the extension implies.
/// </summary>
public sealed record ManifestEntry(string Path, IReadOnlyList<string> Labels, string? Kind);
