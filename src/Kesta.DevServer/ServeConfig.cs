/*
 * Reads the serve command's JSON settings and lays them over options that already hold values.
 * Load turns the file into an object whose absent members stay null, and ApplyTo then copies just
 * the members that are set, so a null leaves the option as it was. The order inside ApplyTo
 * decides which of two competing settings wins.
 */
using System.Text.Json;
using Kesta.Engine.Logging;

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

    public static ServeConfig Load(string path)
    {
        try
        {
            // A file holding just the JSON literal null deserializes to null, so it is reported
            // here like malformed JSON. Failures to read the file are not JsonExceptions and reach
            // the caller unchanged.
            return JsonSerializer.Deserialize(File.ReadAllText(path), DevServerJson.Default.ServeConfig)
                ?? throw new InvalidDataException($"{path}: expected a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {OneLine.Of(e.Message)}", e);
        }
    }

    /// <summary>Relative paths are taken from the configuration file's folder.</summary>
    public void ApplyTo(DevServerOptions options, string baseDirectory)
    {
        // An absolute path ignores the base; the base itself must be fully qualified, or
        // GetFullPath throws.
        string Resolve(string p) => Path.GetFullPath(p, baseDirectory);
        if (Port is int port)
            options.Port = port;
        if (DataDirectory is not null)
            options.DataDirectory = Resolve(DataDirectory);
        if (ContentDirectory is not null)
            options.ContentDirectory = Resolve(ContentDirectory);
        if (ContentEnvironment is not null)
            options.ContentEnvironment = ContentEnvironment;
        if (ContentVersion is not null)
            options.ContentVersion = ContentVersion;
        if (AppHotfix is not null)
            options.AppHotfix = AppHotfix;
        // A JSON string is handed out unquoted and unescaped, while any other value keeps its
        // source text: "abc" gives abc, {"a":1} stays {"a":1}.
        if (GameConfig is JsonElement config)
            options.GameConfig = config.ValueKind == JsonValueKind.String ? config.GetString()! : config.GetRawText();
        // Must come after the inline value, which it overwrites.
        if (GameConfigFile is not null)
            options.GameConfig = File.ReadAllText(Resolve(GameConfigFile));
        // Merged path by path: rules already in the options for other paths survive, whereas
        // AppHotfix replaces the whole list.
        if (Faults is not null)
            foreach (var (path, rule) in Faults)
                options.Faults[path] = rule;
    }
}
