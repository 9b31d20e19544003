using System.Globalization;
using System.Runtime.InteropServices;

namespace Kesta.DevServer;

/// <summary>
/// "kesta serve": runs the development backend until interrupted and writes the app settings that point at it.
/// </summary>
public static class ServeCommand
{
    public const string Usage = """
        usage: kesta serve [--config FILE] [--port N] [--data DIR] [--content DIR] [--env NAME] [--version V] [--settings-out FILE]
          --config FILE        JSON configuration (port, dataDirectory, contentDirectory, contentEnvironment,
                               contentVersion, appHotfix, gameConfig, gameConfigFile, faults)
          --port N             loopback port (default 5443; 0 picks a free one)
          --data DIR           certificate, signing key and user data (default ~/.local/share/kesta/devserver)
          --content DIR        a content build's remote folder, served under /pelvo/<env>/<version>/
          --settings-out FILE  where to write the app settings (default DIR/app-settings.json)
        """;

    public const int DefaultPort = 5443;

    public static int Run(string[] args) => Run(args, CancellationToken.None);

    /// <summary>Runs until interrupted, SIGTERM, or <paramref name="stop"/>.</summary>
    public static int Run(string[] args, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(args);
        DevServerOptions options;
        string? settingsOut;
        try
        {
            (options, settingsOut) = Parse(args);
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
                string path = settingsOut ?? Path.Combine(options.DataDirectory, "app-settings.json");
                DevSettings.For(host).Write(path);
                Console.WriteLine($"kesta serve: listening on {host.Address}");
                Console.WriteLine($"kesta serve: certificate SHA-256 {host.CertificateFingerprint}");
                Console.WriteLine($"kesta serve: app settings written to {path}");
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
        catch (IOException e)
        {
            Console.Error.WriteLine("kesta serve: " + e.Message);
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>Null options mean help was asked for.</summary>
    internal static (DevServerOptions Options, string? SettingsOut) Parse(string[] args)
    {
        var options = new DevServerOptions { Port = DefaultPort };
        string? settingsOut = null;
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
                    return (null!, null);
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
        return (options, settingsOut);
    }
}
