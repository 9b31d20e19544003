namespace Kesta.DevServer;

/// <summary>
/// The app settings that point a game at a development backend: written by the server, read by the app at start.
/// Holds public values only (addresses, public key, certificate fingerprints).
/// </summary>
public sealed class DevSettings
{
    public string TestBackendAddress { get; set; } = "";

    public string ProductionBackendAddress { get; set; } = "";

    /// <summary>The HTTPS origin of the content host, used until the catalog answer names its own address.</summary>
    public string ContentBaseAddress { get; set; } = "";

    public string BackendPublicKey { get; set; } = "";

    /// <summary>The PEM public key the served catalogs are signed with; empty when the server was not told.</summary>
    public string CatalogPublicKey { get; set; } = "";

    /// <summary>SHA-256 fingerprints (hex) of certificates the app trusts besides the system's roots.</summary>
    public List<string> PinnedCertificates { get; set; } = [];

    public static DevSettings For(DevServerHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        string address = host.Address.ToString().TrimEnd('/');
        return new DevSettings
        {
            TestBackendAddress = address,
            ProductionBackendAddress = address,
            ContentBaseAddress = address,
            BackendPublicKey = host.PublicKey,
            PinnedCertificates = [host.CertificateFingerprint],
        };
    }

    public void Write(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        File.WriteAllText(temp, System.Text.Json.JsonSerializer.Serialize(this, DevServerJson.Default.DevSettings));
        File.Move(temp, path, overwrite: true);
    }
}
