using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Kesta.Engine.Net;
using Xunit;

namespace Kesta.Engine.Tests.Net;

public sealed class TlsPolicyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kesta-tls-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("ab:CD:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89:ab:cd:ef:01:23:45:67:89", "ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789")]
    [InlineData(" abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789 ", "ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789")]
    [InlineData("abcdef", null)]
    [InlineData("zz" + "cdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789", null)]
    [InlineData("", null)]
    public void Fingerprints_are_normalised_or_refused(string given, string? expected)
    {
        if (expected is null)
            Assert.Throws<ArgumentException>(() => new TlsPolicy([given]));
        else
            Assert.Equal([expected], new TlsPolicy([given]).PinnedSha256);
    }

    [Fact]
    public void A_pin_adds_one_certificate_to_what_the_system_accepts_and_nothing_else()
    {
        using var pinned = DevelopmentCertificate.Create(Path.Combine(folder, "a")).Certificate;
        using var other = DevelopmentCertificate.Create(Path.Combine(folder, "b")).Certificate;
        var policy = new TlsPolicy([TlsPolicy.Fingerprint(pinned)]);

        Assert.True(policy.Accepts(pinned, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.True(policy.Accepts(other, SslPolicyErrors.None));
        Assert.False(policy.Accepts(other, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(policy.Accepts(null, SslPolicyErrors.RemoteCertificateNotAvailable));
        Assert.False(TlsPolicy.SystemOnly.Accepts(pinned, SslPolicyErrors.RemoteCertificateChainErrors));
    }

    [Fact]
    public void Policies_that_pin_the_same_set_share_one_client()
    {
        var a = new string('a', 64);
        var b = new string('B', 64);

        Assert.Same(new TlsPolicy([a, b]).SharedClient, new TlsPolicy([b.ToLowerInvariant(), a.ToUpperInvariant()]).SharedClient);
        Assert.NotSame(new TlsPolicy([a]).SharedClient, new TlsPolicy([a, b]).SharedClient);
        Assert.Same(TlsPolicy.SystemOnly.SharedClient, new TlsPolicy([]).SharedClient);
    }

    [Fact]
    public void The_development_certificate_is_made_once_for_loopback_and_kept_private()
    {
        var made = DevelopmentCertificate.LoadOrCreate(folder);
        var loaded = DevelopmentCertificate.LoadOrCreate(folder);

        Assert.Equal(made.Sha256, loaded.Sha256);
        Assert.True(loaded.Certificate.HasPrivateKey);
        Assert.Equal(made.Sha256 + "\n", File.ReadAllText(Path.Combine(folder, DevelopmentCertificate.FingerprintFileName)));
        var names = loaded.Certificate.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Contains("localhost", names.EnumerateDnsNames());
        Assert.Contains(System.Net.IPAddress.Loopback, names.EnumerateIPAddresses());
        using var fromPem = X509Certificate2.CreateFromPemFile(
            Path.Combine(folder, DevelopmentCertificate.CertificatePemFileName),
            Path.Combine(folder, DevelopmentCertificate.KeyPemFileName));
        Assert.Equal(made.Sha256, TlsPolicy.Fingerprint(fromPem));
        Assert.True(fromPem.HasPrivateKey);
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
        Assert.Equal(second.Sha256 + "\n", File.ReadAllText(Path.Combine(folder, DevelopmentCertificate.FingerprintFileName)));
    }
}
