using System.Runtime.InteropServices;

namespace Kesta.DevServer;

/// <summary>
/// "kesta serve": runs the development backend until interrupted and writes the app settings that point at it.
/// </summary>
public static class ServeCommand
{
    /// <summary>
    /// DevServerOptions on its own defaults to port 0, a free one; Parse puts this value in first,
    /// so it holds unless the configuration file or --port replaces it.
    /// </summary>
    public const int DefaultPort = 5443;

    /// <summary>Runs until interrupted, SIGTERM, or <paramref name="stop"/>.</summary>
    /// <returns>0 stopped, 1 failed to start or serve, 2 a configuration file it cannot use.</returns>
    public static int Run(ServeOptions serve, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(serve);
        DevServerOptions options;
        try
        {
            options = serve.ToServerOptions();
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine("kesta serve: " + e.Message);
            return 2;
        }
        string? settingsOut = serve.SettingsFile is null ? null : Path.GetFullPath(serve.SettingsFile);
        string? catalogKey = serve.CatalogKeyFile is null ? null : Path.GetFullPath(serve.CatalogKeyFile);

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
            // The open handle is the claim, not the file's existence: FileShare.None makes a
            // second open fail, while a lock file left by a killed process can simply be opened
            // again. Nothing is written to it, and closing the stream deletes it.
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (IOException)
        {
            throw new IOException($"another kesta serve is writing {path}; give this one its own --settings-out");
        }
    }
}
