using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kesta.Engine.Net;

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
                var existing = X509CertificateLoader.LoadPkcs12FromFile(pfxPath, null);
                if (existing.HasPrivateKey && existing.NotAfter.ToUniversalTime() - DateTime.UtcNow > RenewBefore)
                {
                    var loaded = new DevelopmentCertificate(existing, pfxPath);
                    WriteFingerprint(folder, loaded.Sha256);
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

        var certificate = X509CertificateLoader.LoadPkcs12(pfx, null);
        var result = new DevelopmentCertificate(certificate, pfxPath);
        WriteFingerprint(folder, result.Sha256);
        return result;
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

    private static void WriteFingerprint(string folder, string sha256)
    {
        var path = Path.Combine(folder, FingerprintFileName);
        if (!File.Exists(path) || File.ReadAllText(path).Trim() != sha256)
            File.WriteAllText(path, sha256 + "\n");
    }
}
