namespace Kesta.Content.Build;

/// <summary>Where <c>kesta content keygen</c> puts a development key pair, and whether it may replace one there.</summary>
public sealed record ContentKeysOptions(string OutputFolder, bool Force = false);
