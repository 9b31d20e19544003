using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kesta.Engine.Net;
using Kesta.Engine.Logging;

namespace Kesta.Host.Net;

/// <summary>
/// The backend settings of the app: the two backend addresses, the content base address, the backend public key,
/// the key content catalogs are signed with and the certificates trusted by fingerprint. Read from the app's settings file at start (the development
/// backend writes one that points at itself); nothing here is built into the code.
/// </summary>
public sealed class BackendSettings
{
    private TlsPolicy? tlsPolicy;
    private string? settingsFolder;
    private string catalogPublicKey = "";
    private string? catalogKeyPem;

    /// <summary>The settings in force; empty until the app loads its file.</summary>
    public static BackendSettings Current { get; private set; } = new();

    /// <summary>HTTPS origin of the backend for "test", "debug" and every unknown environment.</summary>
    public string TestBackendAddress { get; set; } = "";

    /// <summary>HTTPS origin of the backend for "adLog" and "production".</summary>
    public string ProductionBackendAddress { get; set; } = "";

    public string ContentBaseAddress { get; set; } = "";

    /// <summary>Base64 DER SubjectPublicKeyInfo of the backend's 1024-bit RSA signing key.</summary>
    public string BackendPublicKey { get; set; } = "";

    /// <summary>
    /// The public key remote content catalogs must be signed with: PEM text, or the path of a PEM file (relative to
    /// the settings file), so a team can swap the key without a build. Empty refuses every remote catalog.
    /// </summary>
    public string CatalogPublicKey
    {
        get => catalogPublicKey;
        set
        {
            catalogPublicKey = value ?? "";
            catalogKeyPem = null;
        }
    }

    /// <summary>The PEM text of <see cref="CatalogPublicKey"/>, read from its file when it names one; null when unset.</summary>
    [JsonIgnore]
    public string? CatalogPublicKeyPem => CatalogPublicKey.Length == 0 ? null : catalogKeyPem ??= ReadCatalogKey();

    /// <summary>The default <see cref="MaxAnswerBytes"/>: far above any backend answer the game reads, far below harm.</summary>
    public const int DefaultMaxAnswerBytes = 4 * 1024 * 1024;

    /// <summary>The longest backend answer read ("maxAnswerBytes"); a longer one fails as a data processing error and is not retried.</summary>
    public int MaxAnswerBytes { get; set; } = DefaultMaxAnswerBytes;

    /// <summary>SHA-256 fingerprints of certificates trusted besides the system's roots (the development backend's).</summary>
    public List<string> PinnedCertificates { get; set; } = [];

    [JsonIgnore]
    public TlsPolicy TlsPolicy => tlsPolicy ??= PinnedCertificates.Count == 0 ? TlsPolicy.SystemOnly : new TlsPolicy(PinnedCertificates);

    /// <exception cref="InvalidDataException">Unreadable JSON, or an address that is not an HTTPS origin, or a bad fingerprint.</exception>
    public static BackendSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        BackendSettings? settings;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({OneLine.Of(e.Message)})", e);
        }
        try
        {
            RefuseUnknownFields(path, text);
            settings = JsonSerializer.Deserialize(text, HostSettingsJson.Default.BackendSettings);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {OneLine.Of(e.Message)}", e);
        }
        if (settings is null)
            throw new InvalidDataException($"{path}: expected a JSON object");
        settings.RefuseNulls(path);
        settings.settingsFolder = Path.GetDirectoryName(Path.GetFullPath(path));
        settings.Validate(path);
        return settings;
    }

    // A misspelt field would otherwise be dropped in silence and the run would use an empty setting in its place.
    private static void RefuseUnknownFields(string path, string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            return;
        if (Kesta.Engine.Platform.JsonText.FindInvalidText(doc.RootElement) is { } bad)
            throw new InvalidDataException($"{path}: the text at {bad} is not valid (a lone surrogate)");
        var known = typeof(BackendSettings).GetProperties()
            .Where(p => p.SetMethod is { IsPublic: true, IsStatic: false } && p.GetCustomAttributes(typeof(JsonIgnoreAttribute), false).Length == 0)
            .Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (!Kesta.Engine.Platform.JsonText.TryGetName(member, out var name))
                throw new InvalidDataException($"{path}: a field name is not valid text (invalid UTF-8 or a lone surrogate)");
            if (!known.Contains(name))
                throw new InvalidDataException($"{path}: unknown field \"{OneLine.Clip(name)}\" (known: {string.Join(", ", known.Order(StringComparer.Ordinal))})");
        }
    }

    // "null" in the file reads as a null member, which every later use would take for a text or a list.
    private void RefuseNulls(string path)
    {
        foreach (var (name, value) in new (string, string?)[]
        {
            (nameof(TestBackendAddress), TestBackendAddress), (nameof(ProductionBackendAddress), ProductionBackendAddress),
            (nameof(ContentBaseAddress), ContentBaseAddress), (nameof(BackendPublicKey), BackendPublicKey),
        })
        {
            if (value is null)
                throw new InvalidDataException($"{path}: {JsonNamingPolicy.CamelCase.ConvertName(name)} must be a text, not null");
        }
        if (PinnedCertificates is null || PinnedCertificates.Any(p => p is null))
            throw new InvalidDataException($"{path}: pinnedCertificates must be a list of texts");
    }

    /// <summary>Makes these the settings in force: the signing key of <see cref="Kesta.Host.Net.RSA"/> follows.</summary>
    public void Apply()
    {
        Validate("backend settings");
        Current = this;
        Kesta.Host.Net.RSA.PublicKey = BackendPublicKey;
    }

    private void Validate(string source)
    {
        if (MaxAnswerBytes <= 0)
            throw new InvalidDataException($"{source}: maxAnswerBytes must be above 0, got {MaxAnswerBytes}");
        CheckOrigin(source, nameof(TestBackendAddress), TestBackendAddress);
        CheckOrigin(source, nameof(ProductionBackendAddress), ProductionBackendAddress);
        try
        {
            _ = TlsPolicy;
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{source}: {OneLine.Of(e.Message)}", e);
        }
        // A key that cannot be read would only show when the first update is refused; say so at start instead.
        try
        {
            _ = CatalogPublicKeyPem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            throw new InvalidDataException($"{source}: catalogPublicKey: {OneLine.Of(e.Message)}", e);
        }
    }

    private string ReadCatalogKey()
    {
        bool inline = CatalogPublicKey.Contains("-----BEGIN", StringComparison.Ordinal);
        string text = inline ? CatalogPublicKey : File.ReadAllText(Path.Combine(settingsFolder ?? Directory.GetCurrentDirectory(), CatalogPublicKey));
        // The private key pasted by mistake would ship inside the app; only a public key is accepted.
        if (!PemEncoding.TryFind(text, out var fields) || !text[fields.Label].Equals("PUBLIC KEY", StringComparison.Ordinal))
            throw new InvalidDataException((inline ? "the text" : OneLine.Clip(CatalogPublicKey)) + " is not a PEM public key (-----BEGIN PUBLIC KEY-----)");
        return text;
    }

    // Empty means "not configured": requests then fail as connection errors rather than go somewhere unintended.
    private static void CheckOrigin(string source, string name, string value)
    {
        if (value.Length == 0)
            return;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps
            || uri.PathAndQuery != "/" || value.EndsWith('/') || !string.IsNullOrEmpty(uri.Fragment))
            throw new InvalidDataException($"{source}: {char.ToLowerInvariant(name[0])}{name[1..]} must be an HTTPS origin such as https://host:port, got \"{OneLine.Clip(value)}\"");
    }

    /// <summary>No settings in force and no backend key: the next run applies its own.</summary>
    internal static void ResetForRun()
    {
        Current = new BackendSettings();
        Kesta.Host.Net.RSA.PublicKey = "";
    }
}
