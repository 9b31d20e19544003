using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kesta.Content.Tests.Support;

/// <summary>A self-signed loopback certificate, trusted by the test client through its pinned SHA-256 fingerprint.</summary>
public static class TestCertificate
{
    private static readonly Lazy<X509Certificate2> shared = new(Create);

    public static X509Certificate2 Instance => shared.Value;

    public static string Fingerprint => Convert.ToHexStringLower(SHA256.HashData(Instance.RawData));

    /// <summary>A client handler that accepts exactly this certificate, as the app pins its development certificate.</summary>
    public static HttpMessageHandler PinnedHandler() => new Kesta.Engine.Net.TlsPolicy([Fingerprint]).CreateHandler();

    private static X509Certificate2 Create()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // Re-imported so that the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pkcs12), null);
    }

    public static (string CertPem, string KeyPem) Pem()
    {
        var cert = Instance;
        return (cert.ExportCertificatePem(), cert.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
    }
}
