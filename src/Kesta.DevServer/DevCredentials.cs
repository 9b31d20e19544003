/*
 * Supplies the server's certificate and RSA signing key from files in the data folder. Both
 * loaders take the same path: read the file if it exists, otherwise generate the material, store
 * it through WritePrivate and return it. Deleting either file therefore gives the next start a new
 * identity, and clients that pinned the old fingerprint or public key stop matching.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kesta.DevServer;

/// <summary>
/// The development certificate and signing key pair: created on first start in the data folder and reused after,
/// so the fingerprint and public key that the app pins stay valid across restarts.
/// </summary>
internal static class DevCredentials
{
    private const string CertificateFile = "devserver-cert.pfx";
    private const string SigningKeyFile = "backend-signing-key.pem";

    public static X509Certificate2 LoadOrCreateCertificate(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, CertificateFile);
        if (File.Exists(path))
            return X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.Exportable);

        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Clients compare the host they dialled with these names, so the IPv4 loopback address and
        // localhost each need an entry.
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(System.Net.IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Starting a day back keeps the certificate valid for a client whose clock runs slightly
        // behind.
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(2));
        WritePrivate(path, created.Export(X509ContentType.Pkcs12));
        // Reading the file back gives the first start a certificate loaded exactly as later starts
        // load it; the created one is disposed on return.
        return X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.Exportable);
    }

    public static System.Security.Cryptography.RSA LoadOrCreateSigningKey(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, SigningKeyFile);
        if (File.Exists(path))
        {
            var loaded = System.Security.Cryptography.RSA.Create();
            loaded.ImportFromPem(File.ReadAllText(path));
            return loaded;
        }
        // 1024 bits: the app signs one PKCS #1 v1.5 block of at most 117 bytes.
        var rsa = System.Security.Cryptography.RSA.Create(1024);
        WritePrivate(path, System.Text.Encoding.ASCII.GetBytes(rsa.ExportPkcs8PrivateKeyPem()));
        return rsa;
    }

    /// <summary>
    /// SHA-256 over the DER-encoded certificate, as 64 upper-case hex digits.
    /// </summary>
    public static string Fingerprint(X509Certificate2 certificate) =>
        Convert.ToHexString(SHA256.HashData(certificate.RawData));

    // Private material: readable by the owner only.
    private static void WritePrivate(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        var open = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting UnixCreateMode throws on Windows, hence the check.
        if (!OperatingSystem.IsWindows())
            open.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, open))
            stream.Write(bytes);
        // The stream is closed by now, and the rename exposes only a complete file: a crash during
        // the write leaves a .tmp behind, not a truncated key that the next start would try to
        // load.
        File.Move(temp, path, overwrite: true);
    }
}
