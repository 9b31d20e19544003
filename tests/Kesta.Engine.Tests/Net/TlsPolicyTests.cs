/*
 * Checks which certificates a TlsPolicy accepts, how it stores the fingerprints it pins, and when
 * two policies share an HTTP client. The certificates are made in a temporary folder that belongs
 * to one test, because xUnit creates and disposes the class for each.
 */
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Kesta.DevServer;
using Kesta.Engine.Net;
using Xunit;

namespace Kesta.Engine.Tests.Net;

public sealed class TlsPolicyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kesta-tls-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Colons, outer spaces and letter case are normalised away, leaving 64 upper-case hex digits.
    /// The "zz" case has the right length, 2 + 62, and so fails on its digits alone; the short and
    /// empty ones fail on length.
    /// </summary>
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
        // The checks below need two different certificates, so each is made in a folder of its
        // own.
        using var pinned = DevelopmentCertificate.Create(Path.Combine(folder, "a")).Certificate;
        using var other = DevelopmentCertificate.Create(Path.Combine(folder, "b")).Certificate;
        var policy = new TlsPolicy([TlsPolicy.Fingerprint(pinned)]);

        // A pin excuses a chain error for that certificate alone. The other one passes only when
        // the system reports no error, and a missing certificate is refused.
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

        // The two lists differ in order and letter case but name the same set, so they must lead
        // to the same client.
        Assert.Same(new TlsPolicy([a, b]).SharedClient, new TlsPolicy([b.ToLowerInvariant(), a.ToUpperInvariant()]).SharedClient);
        Assert.NotSame(new TlsPolicy([a]).SharedClient, new TlsPolicy([a, b]).SharedClient);
        // An empty list of pins counts as the system-only policy.
        Assert.Same(TlsPolicy.SystemOnly.SharedClient, new TlsPolicy([]).SharedClient);
    }
}
