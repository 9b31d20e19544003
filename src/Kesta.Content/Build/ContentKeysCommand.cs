using Kesta.Content.Catalog;

namespace Kesta.Content.Build;

/// <summary>
/// <c>kesta content keygen</c>: a development key pair for catalog signatures. The private key stays in the output
/// folder (readable by its owner only); the public key goes into the app's settings.
/// </summary>
public static class ContentKeysCommand
{
    public const string PrivateKeyFileName = "catalog-signing.key.pem";
    public const string PublicKeyFileName = "catalog-signing.pub.pem";

    /// <returns>0 written, 1 not (a key pair already there without <see cref="ContentKeysOptions.Force"/>, or a folder that cannot be written).</returns>
    public static int Run(ContentKeysOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string outDir = options.OutputFolder;
        var privatePath = Path.Combine(outDir, PrivateKeyFileName);
        var publicPath = Path.Combine(outDir, PublicKeyFileName);
        if (File.Exists(privatePath) && !options.Force)
        {
            // Overwriting would orphan every catalog already signed with the old key.
            error.WriteLine($"content keygen: {privatePath} exists; pass --force to replace it");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(outDir);
            var (privatePem, publicPem) = CatalogSignature.CreateKeyPair();
            var file = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                file.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(privatePath, file))
            using (var writer = new StreamWriter(stream))
                writer.Write(privatePem);
            File.WriteAllText(publicPath, publicPem);
            output.WriteLine($"content keygen: private key {privatePath} (keep it out of the repository)");
            output.WriteLine($"content keygen: public key {publicPath}; put this in the app's settings as the catalog public key:");
            output.WriteLine(publicPem.Trim());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"content keygen: {outDir}: {e.Message}");
            return 1;
        }
    }
}
