using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Kesta.Engine.Net;

namespace Kesta.DevServer;

/// <summary>
/// The self-signed certificate of the development servers on loopback ("localhost", 127.0.0.1, ::1). It is
/// made at run time into a data folder, never shipped: its private key stays on the developer's machine, in
/// a file only its owner can read. Clients trust it through its SHA-256 fingerprint (<see cref="TlsPolicy"/>),
/// which is written beside it.
/// </summary>
public sealed class DevelopmentCertificate
{
    public const string PfxFileName = "dev-cert.pfx";
    public const string FingerprintFileName = "dev-cert.sha256";

    /// <summary>The certificate in PEM, for servers and tools that do not read PKCS#12.</summary>
    public const string CertificatePemFileName = "dev-cert.pem";

    /// <summary>The private key in PEM (PKCS#8), owner-only like the PFX.</summary>
    public const string KeyPemFileName = "dev-cert.key.pem";

    // Renewed this long before it expires, so a server started today still works for a long session.
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(7);
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(365);

    private DevelopmentCertificate(X509Certificate2 certificate, string pfxPath)
    {
        Certificate = certificate;
        PfxPath = pfxPath;
        Sha256 = TlsPolicy.Fingerprint(certificate);
    }

    /// <summary>The certificate with its private key, ready for a server.</summary>
    public X509Certificate2 Certificate { get; }

    public string PfxPath { get; }

    /// <summary>64 upper-case hex digits, the value to pin.</summary>
    public string Sha256 { get; }

    /// <summary>Loads the certificate of <paramref name="folder"/>, or makes a new one when it is missing, unreadable or about to expire.</summary>
    public static DevelopmentCertificate LoadOrCreate(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var pfxPath = Path.Combine(Path.GetFullPath(folder), PfxFileName);
        if (File.Exists(pfxPath))
        {
            try
            {
                var existing = X509CertificateLoader.LoadPkcs12FromFile(pfxPath, null, X509KeyStorageFlags.Exportable);
                if (existing.HasPrivateKey && existing.NotAfter.ToUniversalTime() - DateTime.UtcNow > RenewBefore)
                {
                    var loaded = new DevelopmentCertificate(existing, pfxPath);
                    WriteCompanions(Path.GetDirectoryName(pfxPath)!, loaded.Certificate, rewrite: false);
                    return loaded;
                }
                existing.Dispose();
            }
            catch (CryptographicException)
            {
                // A damaged file is only a development convenience lost: make a new certificate.
            }
        }
        return Create(folder);
    }

    /// <summary>Makes a new certificate into <paramref name="folder"/>, replacing any there.</summary>
    public static DevelopmentCertificate Create(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));

        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddMinutes(-5), now.Add(Lifetime));
        var pfx = made.Export(X509ContentType.Pkcs12);

        var pfxPath = Path.Combine(folder, PfxFileName);
        var temporary = pfxPath + ".tmp";
        WritePrivate(temporary, pfx);
        File.Move(temporary, pfxPath, overwrite: true);

        var certificate = X509CertificateLoader.LoadPkcs12(pfx, null, X509KeyStorageFlags.Exportable);
        WriteCompanions(folder, certificate, rewrite: true);
        return new DevelopmentCertificate(certificate, pfxPath);
    }

    private static void WriteCompanions(string folder, X509Certificate2 certificate, bool rewrite)
    {
        var fingerprint = Path.Combine(folder, FingerprintFileName);
        var sha256 = TlsPolicy.Fingerprint(certificate) + "\n";
        if (rewrite || !File.Exists(fingerprint) || File.ReadAllText(fingerprint) != sha256)
            File.WriteAllText(fingerprint, sha256);

        var pem = Path.Combine(folder, CertificatePemFileName);
        if (rewrite || !File.Exists(pem))
            File.WriteAllText(pem, certificate.ExportCertificatePem() + "\n");

        var keyPem = Path.Combine(folder, KeyPemFileName);
        if (rewrite || !File.Exists(keyPem))
        {
            using var key = certificate.GetECDsaPrivateKey()!;
            WritePrivate(keyPem, System.Text.Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem() + "\n"));
        }
    }

    private static void WritePrivate(string path, byte[] bytes)
    {
        // The mode is only applied to a new file, so never reuse one left behind.
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }
}
