/*
 * Checks that a development certificate persists in a folder: LoadOrCreate makes it on the first
 * call, returns the same one on the second, and makes a new one when the PFX can't be read. Each
 * test has its own temporary folder, because xUnit builds a new instance of the class per test and
 * disposes it afterwards.
 */
using System.Security.Cryptography.X509Certificates;
using Kesta.Engine.Net;
using Xunit;

namespace Kesta.DevServer.Tests;

public sealed class DevelopmentCertificateTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kesta-devcert-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_development_certificate_is_made_once_for_loopback_and_kept_private()
    {
        var made = DevelopmentCertificate.LoadOrCreate(folder);
        var loaded = DevelopmentCertificate.LoadOrCreate(folder);

        Assert.Equal(made.Sha256, loaded.Sha256);
        Assert.True(loaded.Certificate.HasPrivateKey);
        // The file holds the fingerprint and a single newline, so another line ending would fail
        // this exact comparison.
        Assert.Equal(made.Sha256 + "\n", File.ReadAllText(Path.Combine(folder, DevelopmentCertificate.FingerprintFileName)));
        var names = loaded.Certificate.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Contains("localhost", names.EnumerateDnsNames());
        Assert.Contains(System.Net.IPAddress.Loopback, names.EnumerateIPAddresses());
        // Loads the PEM pair on its own, to show that it holds the same certificate as the PFX.
        using var fromPem = X509Certificate2.CreateFromPemFile(
            Path.Combine(folder, DevelopmentCertificate.CertificatePemFileName),
            Path.Combine(folder, DevelopmentCertificate.KeyPemFileName));
        Assert.Equal(made.Sha256, TlsPolicy.Fingerprint(fromPem));
        Assert.True(fromPem.HasPrivateKey);
        // Unix file modes can't be read on Windows, so the owner-only check runs elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(made.PfxPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, DevelopmentCertificate.KeyPemFileName)));
        }
    }

    [Fact]
    public void A_damaged_development_certificate_is_replaced()
    {
        var first = DevelopmentCertificate.LoadOrCreate(folder);
        File.WriteAllText(first.PfxPath, "damaged");

        var second = DevelopmentCertificate.LoadOrCreate(folder);

        Assert.NotEqual(first.Sha256, second.Sha256);
        Assert.True(second.Certificate.HasPrivateKey);
        // The fingerprint file must follow the replacement and not keep the first hash.
        Assert.Equal(second.Sha256 + "\n", File.ReadAllText(Path.Combine(folder, DevelopmentCertificate.FingerprintFileName)));
    }
}
