namespace Kesta.Content.Build;

/// <summary>
/// <c>kesta content build</c>: bundles, catalog and packaged folder of a content source, with its progress on the output
/// and one line on the error writer when the source or the output cannot be used.
/// </summary>
public static class ContentBuildCommand
{
    /// <param name="checkScript">See <see cref="ContentBuilder.Build(string, string, string?, TextWriter?, long?, Func{string, byte[], string?}?)"/>.</param>
    /// <returns>0 built, 1 the build failed.</returns>
    public static int Run(ContentBuildOptions options, TextWriter output, TextWriter error, Func<string, byte[], string?>? checkScript = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string? keyPath = options.SigningKeyFile;
        try
        {
            string? key = null;
            if (keyPath is not null)
            {
                // Reading a folder fails with "access denied", which sends people to check permissions.
                if (Directory.Exists(keyPath))
                    throw new ContentException($"{keyPath}: is a folder; --sign-key takes the private key file (kesta content keygen writes {ContentKeysCommand.PrivateKeyFileName})");
                try
                {
                    key = File.ReadAllText(keyPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ContentException($"{keyPath}: cannot read the signing key: {e.Message}", e);
                }
            }
            var result = ContentBuilder.Build(options.SourceFolder, options.OutputFolder, key, output, options.Sequence, checkScript);
            output.WriteLine($"content build: wrote {result.RemoteFolder} and {result.PackagedFolder}");
            return 0;
        }
        catch (ContentException e)
        {
            error.WriteLine($"content build: {e.Message}");
            return 1;
        }
    }
}
