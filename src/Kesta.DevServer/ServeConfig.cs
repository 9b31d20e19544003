/*
 * Reads a JSON file of server settings, checks it, and lays it over a DevServerOptions. Load must
 * come first: it deserializes, remembers the path for error messages and validates; ApplyTo then
 * copies the members that are not null, so an absent one leaves the option as it was. Problems
 * with the file's content or with reading it surface as InvalidDataException, which the serve
 * command reports as one line with exit code 2.
 */
using System.Text.Json;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.DevServer;

/// <summary>The configuration file of the serve command; every member is optional.</summary>
public sealed class ServeConfig
{
    public int? Port { get; set; }

    public string? DataDirectory { get; set; }

    public string? ContentDirectory { get; set; }

    public string? ContentEnvironment { get; set; }

    public string? ContentVersion { get; set; }

    public List<HotfixEntry>? AppHotfix { get; set; }

    /// <summary>The game configuration itself: any JSON value, handed out as its text.</summary>
    public JsonElement? GameConfig { get; set; }

    /// <summary>A file holding the game configuration; wins over <see cref="GameConfig"/>.</summary>
    public string? GameConfigFile { get; set; }

    public Dictionary<string, FaultRule>? Faults { get; set; }

    // The file this was read from, so that a fault found while applying it names the file.
    private string source = "serve configuration";

    public static ServeConfig Load(string path)
    {
        ServeConfig config;
        try
        {
            // The JSON text "null" deserializes to a null reference without an error, hence the
            // check. InvalidDataException is not an IOException, so neither catch below wraps it
            // again.
            config = JsonSerializer.Deserialize(File.ReadAllText(path), DevServerJson.Default.ServeConfig)
                ?? throw new InvalidDataException($"{path}: expected a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {OneLine.Of(e.Message)}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({OneLine.Of(e.Message)})", e);
        }
        // Set before Validate, since Bad puts it at the front of each message.
        config.source = path;
        config.Validate();
        return config;
    }

    // Found at start rather than as a failed bind or a request that throws when a fault applies.
    private void Validate()
    {
        if (Port is < 0 or > 65535)
            throw Bad($"port {Port} is not a port number (0 to 65535)");
        // The deserializer can put null into members declared non-nullable, so an explicit null in
        // the JSON has to be caught here.
        if (AppHotfix is not null && AppHotfix.Any(h => h is null || h.AppVersion is null || h.Url is null || h.Version is null))
            throw Bad("appHotfix entries are objects with the texts app_version, url and version");
        // ApplyTo calls GetString on this value, which would throw on such text; testing it here
        // turns that into an error naming the file.
        if (GameConfig is { ValueKind: JsonValueKind.String } text && !JsonText.TryGetString(text, out _))
            throw Bad("gameConfig is not valid text (invalid UTF-8 or a lone surrogate)");
        if (Faults is null)
            return;
        foreach (var (path, rule) in Faults)
        {
            string where = $"faults \"{OneLine.Clip(path)}\"";
            if (rule is null)
                throw Bad(where + " is null, not a fault rule");
            // Comparisons with null are false, so an absent limit, stallAfterBytes or status
            // passes. Every is the divisor that picks requests: 3 hits the 3rd, 6th and 9th.
            if (rule.DelayMs < 0 || rule.Every < 1 || rule.Limit < 0 || rule.StallAfterBytes < 0 || rule.Status is < 100 or > 599)
                throw Bad(where + ": delayMs, limit and stallAfterBytes must be 0 or more, every 1 or more, status 100 to 599");
        }
    }

    private InvalidDataException Bad(string reason, Exception? inner = null) => new($"{source}: {reason}", inner);

    /// <summary>Relative paths are taken from the configuration file's folder.</summary>
    public void ApplyTo(DevServerOptions options, string baseDirectory)
    {
        ArgumentNullException.ThrowIfNull(options);
        string Resolve(string name, string p)
        {
            try
            {
                // A rooted path ignores the base: with base /srv/dev, "data" gives /srv/dev/data,
                // while "/tmp/data" stays as it is.
                return Path.GetFullPath(p, baseDirectory);
            }
            catch (ArgumentException e)
            {
                throw Bad($"{name} \"{OneLine.Clip(p)}\" is not a path", e);
            }
        }
        if (Port is int port)
            options.Port = port;
        if (DataDirectory is not null)
            options.DataDirectory = Resolve("dataDirectory", DataDirectory);
        if (ContentDirectory is not null)
            options.ContentDirectory = Resolve("contentDirectory", ContentDirectory);
        if (ContentEnvironment is not null)
            options.ContentEnvironment = ContentEnvironment;
        if (ContentVersion is not null)
            options.ContentVersion = ContentVersion;
        // Replaces the whole list, so an empty array clears earlier entries.
        if (AppHotfix is not null)
            options.AppHotfix = AppHotfix;
        // A JSON string is unescaped and loses its quotes; any other value keeps its text as
        // written in the file, spacing included.
        if (GameConfig is JsonElement config)
            options.GameConfig = config.ValueKind == JsonValueKind.String ? config.GetString()! : config.GetRawText();
        // Runs after GameConfig so that the file's text overwrites it. The text is taken as it is,
        // without being parsed as JSON.
        if (GameConfigFile is not null)
        {
            string file = Resolve("gameConfigFile", GameConfigFile);
            try
            {
                options.GameConfig = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Bad($"gameConfigFile: {OneLine.Of(e.Message)}", e);
            }
        }
        // Merged by path: a rule already set for the same path is replaced, the others stay.
        if (Faults is not null)
            foreach (var (path, rule) in Faults)
                options.Faults[path] = rule;
    }
}
