namespace Kesta.Content.Build;

/// <summary>What <c>kesta content build</c> builds: a content source folder into an output folder.</summary>
/// <param name="SourceFolder">The content source (its manifest.json and Assets/).</param>
/// <param name="OutputFolder">Where the remote and packaged folders go.</param>
public sealed record ContentBuildOptions(string SourceFolder, string OutputFolder)
{
    /// <summary>The private key PEM file the catalog is signed with; null leaves the catalog unsigned.</summary>
    public string? SigningKeyFile { get; init; }

    /// <summary>The catalog's sequence number; null is one above the previous build in the output when it changed.</summary>
    public long? Sequence { get; init; }
}
