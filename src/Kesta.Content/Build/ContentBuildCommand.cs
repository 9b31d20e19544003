namespace Kesta.Content.Build;

/// <summary>
/// <c>kesta content build SRC --out DIR [--sign-key KEY] [--sequence N]</c>, where KEY is the path of a private key PEM
/// file and N the catalog's sequence number (by default one above the previous build in DIR when the catalog changed).
/// </summary>
public static class ContentBuildCommand
{
    public const string Usage = "usage: kesta content build SRC --out DIR [--sign-key KEY] [--sequence N]";

    /// <param name="checkScript">See <see cref="ContentBuilder.Build(string, string, string?, TextWriter?, long?, Func{string, byte[], string?}?)"/>.</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<string, byte[], string?>? checkScript = null)
    {
        string? source = null, outDir = null, keyPath = null;
        long? sequence = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--sign-key" when i + 1 < args.Length:
                    keyPath = args[++i];
                    break;
                case "--sequence" when i + 1 < args.Length:
                    if (!long.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error.WriteLine($"content build: --sequence \"{args[i]}\": must be a whole number of at least 1");
                        return 2;
                    }
                    sequence = n;
                    break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    if (args[i].StartsWith('-') || source is not null)
                    {
                        error.WriteLine($"content build: unexpected argument \"{args[i]}\"");
                        error.WriteLine(Usage);
                        return 2;
                    }
                    source = args[i];
                    break;
            }
        }
        if (source is null || outDir is null)
        {
            error.WriteLine(Usage);
            return 2;
        }

        try
        {
            string? key = null;
            if (keyPath is not null)
            {
                try
                {
                    key = File.ReadAllText(keyPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ContentException($"{keyPath}: cannot read the signing key: {e.Message}", e);
                }
            }
            var result = ContentBuilder.Build(source, outDir, key, output, sequence, checkScript);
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
