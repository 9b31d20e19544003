namespace Kesta.Host.Boot;

/// <summary>
/// The content source behind the content host of a run and where its signed builds go, for a reload to build it
/// again: the host serves the build folder's remote files, so a rebuild there is an update the game then downloads.
/// </summary>
/// <param name="Source">the content source folder (its manifest at the top)</param>
/// <param name="BuildFolder">the build output the content host serves</param>
/// <param name="SigningKeyFile">the PEM private key the catalog is signed with; read only when a reload builds</param>
public sealed record ContentHostBuild(string Source, string BuildFolder, string SigningKeyFile);
