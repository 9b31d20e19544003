/*
 * Creates a key pair for catalog signatures, writes it as two PEM files and prints the public half
 * for the app's settings. Run checks the arguments first, then refuses to replace an existing
 * private key without --force, and only after that touches the disk. It returns 2 for bad
 * arguments, 1 when the key exists or a file cannot be written, and 0 on success.
 */
using Kesta.Content.Catalog;

namespace Kesta.Content.Build;

/// <summary>
/// <c>kesta content keygen --out DIR [--force]</c>: a development key pair for catalog signatures. The private
/// key stays in DIR (readable by its owner only); the public key goes into the app's settings.
/// </summary>
public static class ContentKeysCommand
{
    /// <summary>
    /// EmbeddedBackend uses the same two names for its own key folder; after a rename it would not
    /// find its existing keys and would make a new pair.
    /// </summary>
    public const string PrivateKeyFileName = "catalog-signing.key.pem";
    public const string PublicKeyFileName = "catalog-signing.pub.pem";
    public const string Usage = "usage: kesta content keygen --out DIR [--force]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? outDir = null;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            // An --out in last place has no value and ends up in the last branch as unexpected.
            if (args[i] == "--out" && i + 1 < args.Length)
                outDir = args[++i];
            else if (args[i] == "--force")
                force = true;
            else
            {
                error.WriteLine($"content keygen: unexpected argument \"{args[i]}\"");
                error.WriteLine(Usage);
                return 2;
            }
        }
        if (outDir is null)
        {
            error.WriteLine(Usage);
            return 2;
        }

        var privatePath = Path.Combine(outDir, PrivateKeyFileName);
        var publicPath = Path.Combine(outDir, PublicKeyFileName);
        // Only the private file is checked; a public file on its own is overwritten.
        if (File.Exists(privatePath) && !force)
        {
            // Overwriting would orphan every catalog already signed with the old key.
            error.WriteLine($"content keygen: {privatePath} exists; pass --force to replace it");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(outDir);
            var (privatePem, publicPem) = CatalogSignature.CreateKeyPair();
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            // Set at creation, so that a new file is limited to its owner before the key is
            // written. The property is not supported on Windows and throws there, hence the check.
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(privatePath, options))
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
