using System.Globalization;
using System.Runtime.InteropServices;

namespace Kesta.DevServer;

/// <summary>
/// "kesta serve": runs the development backend until interrupted and writes the app settings that point at it.
/// </summary>
public static class ServeCommand
{
    public const string Usage = """
        usage: kesta serve [--config FILE] [--port N] [--data DIR] [--content DIR] [--env NAME] [--version V] [--catalog-key FILE] [--settings-out FILE]
          --config FILE        JSON configuration (port, dataDirectory, contentDirectory, contentEnvironment,
                               contentVersion, appHotfix, gameConfig, gameConfigFile, faults)
          --port N             loopback port (default 5443; 0 picks a free one)
          --data DIR           certificate, signing key and user data (default ~/.local/share/kesta/devserver)
          --content DIR        a content build's remote folder, served under /pelvo/<env>/<version>/
          --catalog-key FILE   the catalog public key (PEM) the served content was signed with
          --settings-out FILE  where to write the app settings (default DIR/app-settings-PORT.json)
        """;

    public const int DefaultPort = 5443;

    public static int Run(string[] args) => Run(args, CancellationToken.None);

    /// <summary>Runs until interrupted, SIGTERM, or <paramref name="stop"/>.</summary>
    public static int Run(string[] args, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(args);
        DevServerOptions options;
        string? settingsOut;
        string? catalogKey;
        try
        {
            (options, settingsOut, catalogKey) = Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException)
        {
            Console.Error.WriteLine("kesta serve: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options is null)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        using var quit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            quit.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            quit.Cancel();
        });
        try
        {
            var host = DevServerHost.StartAsync(options, quit.Token).GetAwaiter().GetResult();
            try
            {
                string path = settingsOut ?? Path.Combine(options.DataDirectory, $"app-settings-{host.Address.Port}.json");
                // Held while serving: a second server writing the same file would leave the first one's runs pointing elsewhere.
                using var claim = ClaimSettingsFile(path);
                var settings = DevSettings.For(host);
                if (catalogKey is not null)
                    settings.CatalogPublicKey = ReadPublicKey(catalogKey);
                settings.Write(path);
                Console.WriteLine($"kesta serve: listening on {host.Address}");
                Console.WriteLine($"kesta serve: certificate SHA-256 {host.CertificateFingerprint}");
                Console.WriteLine($"kesta serve: app settings written to {path}");
                if (catalogKey is null)
                    Console.WriteLine("kesta serve: no --catalog-key given: a game connected to this server refuses its remote catalogs");
                Console.WriteLine($"kesta serve: connect a game with: ./kesta run --settings {path}");
                quit.Token.WaitHandle.WaitOne();
            }
            finally
            {
                host.StopAsync().GetAwaiter().GetResult();
            }
            return 0;
        }
        catch (OperationCanceledException)
        {
            return 0;
        }
        catch (Exception e) when (Failure(e, options) is { } line)
        {
            Console.Error.WriteLine("kesta serve: " + line);
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>The one line for a failure to start or serve that the user can fix; null for a fault of ours.</summary>
    internal static string? Failure(Exception e, DevServerOptions options)
    {
        while (e is AggregateException { InnerExceptions.Count: 1 } one)
            e = one.InnerExceptions[0];
        for (Exception? at = e; at is not null; at = at.InnerException)
        {
            if (at is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
                || at is Microsoft.AspNetCore.Connections.AddressInUseException)
                return $"port {options.Port} is already in use; stop what holds it or give another with --port (0 picks a free one)";
            if (at is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AccessDenied })
                return $"port {options.Port} may not be opened by this user; give another with --port (0 picks a free one)";
        }
        return e is IOException or InvalidDataException or UnauthorizedAccessException
            ? e.Message.ReplaceLineEndings(" ")
            : null;
    }

    /// <exception cref="InvalidDataException">The file cannot be read or holds no public key.</exception>
    private static string ReadPublicKey(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"--catalog-key: cannot read {path} ({e.Message.TrimEnd('.')})", e);
        }
        // A private key here would be handed to every game that connects.
        if (!System.Security.Cryptography.PemEncoding.TryFind(text, out var fields) || text[fields.Label] != "PUBLIC KEY")
            throw new InvalidDataException($"--catalog-key: {path} is not a public key PEM (\"-----BEGIN PUBLIC KEY-----\")");
        return text;
    }

    /// <exception cref="IOException">Another server holds the file.</exception>
    private static FileStream ClaimSettingsFile(string path)
    {
        string lockPath = path + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(lockPath))!);
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (IOException)
        {
            throw new IOException($"another kesta serve is writing {path}; give this one its own --settings-out");
        }
    }

    /// <summary>Null options mean help was asked for.</summary>
    internal static (DevServerOptions Options, string? SettingsOut, string? CatalogKey) Parse(string[] args)
    {
        var options = new DevServerOptions { Port = DefaultPort };
        string? settingsOut = null;
        string? catalogKey = null;
        string? configFile = Array.IndexOf(args, "--config") is int c and >= 0 && c + 1 < args.Length ? args[c + 1] : null;
        // The file first, so flags on the command line win over it.
        if (configFile is not null)
            ServeConfig.Load(configFile).ApplyTo(options, Path.GetDirectoryName(Path.GetFullPath(configFile))!);

        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--help" or "-h":
                    return (null!, null, null);
                case "--config":
                    Value();
                    break;
                case "--port":
                    string text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                        throw new ArgumentException($"--port: not a port number: {text}");
                    options.Port = port;
                    break;
                case "--data":
                    options.DataDirectory = Path.GetFullPath(Value());
                    break;
                case "--content":
                    options.ContentDirectory = Path.GetFullPath(Value());
                    if (!Directory.Exists(options.ContentDirectory))
                        throw new ArgumentException($"--content: no folder {options.ContentDirectory}");
                    break;
                case "--catalog-key":
                    catalogKey = Path.GetFullPath(Value());
                    break;
                case "--env":
                    options.ContentEnvironment = Value();
                    break;
                case "--version":
                    options.ContentVersion = Value();
                    break;
                case "--settings-out":
                    settingsOut = Path.GetFullPath(Value());
                    break;
                default:
                    throw new ArgumentException($"unknown argument: {args[i]}");
            }
        }
        return (options, settingsOut, catalogKey);
    }
}
