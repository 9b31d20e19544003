using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Net.Security;
using System.Runtime.CompilerServices;
using System.Security.Cryptography.X509Certificates;

namespace Kesta.Engine.Net;

/// <summary>
/// Self-signed certificates that this process holds whole (those of its own loopback servers), and the two TLS
/// shortcuts they allow. On Linux every X509 chain build first reads the whole system trust store (hundreds of
/// files, tens of milliseconds), whatever trust mode the chain is given; for a certificate the process made itself
/// that read checks nothing:
/// <list type="bullet">
/// <item>a server's own self-signed certificate has no intermediates to look up, so its TLS context is made without
/// building a chain (<see cref="ServerContext"/>);</item>
/// <item>a client that expects one exact certificate has the stream compare the certificate the server sends with it,
/// byte for byte, instead of building a chain; the handshake still makes the server prove it holds that certificate's
/// key, and any other certificate goes through the usual chain build and the policy's check
/// (<see cref="ExpectCertificate"/>).</item>
/// </list>
/// The runtime has no public way to do either, so both reach into <see cref="SslStream"/>'s internals. A runtime
/// that lacks them gets the usual path: correct, only slower (the loopback tests that count chain builds say so).
/// </summary>
public static class KnownCertificates
{
    // Fingerprint to DER: only the public certificate is kept, never a key.
    private static readonly ConcurrentDictionary<string, byte[]> known = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the whole certificate behind a pin known to this process (a server it runs presents it), so that the
    /// connections of a <see cref="TlsPolicy"/> pinning it can compare certificates instead of building chains.
    /// </summary>
    public static void Remember(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        known[TlsPolicy.Fingerprint(certificate)] = certificate.RawData;
    }

    /// <summary>A fresh copy (the stream it is given to disposes it) of the first known certificate among the pins, or null.</summary>
    internal static X509Certificate2? Find(IReadOnlyList<string> fingerprints)
    {
        foreach (var fingerprint in fingerprints)
        {
            if (known.TryGetValue(fingerprint, out var der))
                return X509CertificateLoader.LoadCertificate(der);
        }
        return null;
    }

    /// <summary>
    /// The TLS context of a server certificate. For a self-signed one, which is its own whole chain, no chain is built;
    /// for any other the runtime's own <see cref="SslStreamCertificateContext.Create(X509Certificate2, X509Certificate2Collection?, bool)"/>
    /// finds its intermediates, offline.
    /// </summary>
    public static SslStreamCertificateContext ServerContext(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        if (certificate.HasPrivateKey && certificate.SubjectName.RawData.AsSpan().SequenceEqual(certificate.IssuerName.RawData))
        {
            try
            {
                return NewContext(certificate, ReadOnlyCollection<X509Certificate2>.Empty, trust: null);
            }
            catch (MissingMemberException)
            {
            }
        }
        return SslStreamCertificateContext.Create(certificate, additionalCertificates: null, offline: true);
    }

    /// <summary>
    /// Before <paramref name="stream"/>'s handshake: accept the server if it presents exactly <paramref name="expected"/>,
    /// without building a chain or asking the validation callback; any other certificate is validated as usual. The
    /// stream takes <paramref name="expected"/> (and disposes it); returns false, having disposed it, where that is
    /// not possible.
    /// </summary>
    public static bool ExpectCertificate(SslStream stream, X509Certificate2 expected)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(expected);
        try
        {
            // The stream takes a certificate already set here for one it has accepted before (the check it skips on
            // renegotiation and for TLS 1.3's repeated certificate): the same bytes again need no new trust decision.
            ref var remote = ref RemoteCertificate(stream);
            if (remote is null && !stream.IsAuthenticated)
            {
                remote = expected;
                return true;
            }
        }
        catch (MissingMemberException)
        {
        }
        expected.Dispose();
        return false;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern SslStreamCertificateContext NewContext(X509Certificate2 target, ReadOnlyCollection<X509Certificate2> intermediates, SslCertificateTrust? trust);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_remoteCertificate")]
    private static extern ref X509Certificate2? RemoteCertificate(SslStream stream);
}
