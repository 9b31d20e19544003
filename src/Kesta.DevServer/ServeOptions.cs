namespace Kesta.DevServer;

/// <summary>
/// What <c>kesta serve</c> is asked for. A member left null keeps what the configuration file says, or else the
/// default; relative paths are taken from the current folder (those in the file, from the file's folder).
/// </summary>
public sealed record ServeOptions
{
    /// <summary>A JSON <see cref="ServeConfig"/> read before the other members, so that they win over it.</summary>
    public string? ConfigFile { get; init; }

    /// <summary>Loopback port (0 picks a free one); default <see cref="ServeCommand.DefaultPort"/>.</summary>
    public int? Port { get; init; }

    public string? DataDirectory { get; init; }

    public string? ContentDirectory { get; init; }

    public string? ContentEnvironment { get; init; }

    public string? ContentVersion { get; init; }

    /// <summary>The catalog public key (PEM) handed to the game in its settings.</summary>
    public string? CatalogKeyFile { get; init; }

    /// <summary>Where the app settings go; default app-settings-PORT.json in the data folder.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>The server's options: the defaults, then the configuration file, then the members given here.</summary>
    /// <exception cref="InvalidDataException">The configuration file cannot be used.</exception>
    public DevServerOptions ToServerOptions()
    {
        if (Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(Port), Port, "a port is 0 to 65535");
        var options = new DevServerOptions { Port = ServeCommand.DefaultPort };
        if (ConfigFile is not null)
            ServeConfig.Load(ConfigFile).ApplyTo(options, Path.GetDirectoryName(Path.GetFullPath(ConfigFile))!);
        if (Port is int port)
            options.Port = port;
        if (DataDirectory is not null)
            options.DataDirectory = Path.GetFullPath(DataDirectory);
        if (ContentDirectory is not null)
            options.ContentDirectory = Path.GetFullPath(ContentDirectory);
        if (ContentEnvironment is not null)
            options.ContentEnvironment = ContentEnvironment;
        if (ContentVersion is not null)
            options.ContentVersion = ContentVersion;
        return options;
    }
}
