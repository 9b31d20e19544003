/*
 * Gives a benchmark a private temporary folder, builds content into it, opens runtimes on the
 * result and can serve a folder over HTTPS. The usual order is Build, then StartNginx if downloads
 * are wanted, then Runtime, and Pump for each handle the runtime returns. Runtimes made here share
 * one dispatcher, which Pump drains on the calling thread. Dispose stops the server and removes
 * the folder.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Kesta.Content;
using Kesta.Content.Build;
using Kesta.Engine.Platform;
using Kesta.Testing;

namespace Kesta.Bench;

/// <summary>
/// What the content benchmarks share: a temporary folder, content builds, and Debian's nginx serving a
/// folder over HTTPS on loopback with a self-signed certificate that clients pin.
/// </summary>
public sealed class ContentBenchHost : IDisposable
{
    private NginxServer? nginx;

    public ContentBenchHost()
    {
        Root = Path.Combine(Path.GetTempPath(), "kesta-content-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string BaseUrl { get; private set; } = "";

    public string CertificateFingerprint { get; private set; } = "";

    /// <summary>curl's --pinnedpubkey form of the server key.</summary>
    public string PublicKeyPin { get; private set; } = "";

    /// <summary>Writes a content folder from (address, bytes) and builds it; returns the output folder.</summary>
    public string Build(string name, string manifest, IEnumerable<(string Address, byte[] Bytes)> files)
    {
        var source = Path.Combine(Root, name + "-src");
        foreach (var (address, bytes) in files)
        {
            var path = Path.Combine(source, address);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        // The source folder exists only because the loop above created it, so the caller must pass
        // at least one file.
        File.WriteAllText(Path.Combine(source, ContentManifest.FileName), manifest);
        var output = Path.Combine(Root, name + "-out");
        ContentBuilder.Build(source, output, null, TextWriter.Null);
        return output;
    }

    /// <summary>
    /// The certificate fingerprint is empty until StartNginx has run, and a runtime made before
    /// that gets no TLS policy, so start the server first when downloading. Without a remote, every
    /// token resolves to port 1 on loopback.
    /// </summary>
    public ContentRuntime Runtime(string packagedFolder, string cache, string? remote = null)
    {
        var runtime = new ContentRuntime(new ContentOptions
        {
            RuntimePath = packagedFolder,
            CachePath = cache,
            TokenResolver = _ => remote ?? "https://127.0.0.1:1/",
            Tls = CertificateFingerprint.Length == 0 ? null : new Kesta.Engine.Net.TlsPolicy([CertificateFingerprint]),
        }, Dispatcher);
        return runtime;
    }

    public MainThreadDispatcher Dispatcher { get; } = new();

    /// <summary>Frames until done, as the game's loop would drain its dispatcher.</summary>
    public T Pump<T>(T handle) where T : ContentHandle
    {
        var spin = new SpinWait();
        // Done does not mean succeeded: a failed handle also ends the loop, so callers check
        // Status.
        while (!handle.IsDone)
        {
            Dispatcher.Drain();
            if (!handle.IsDone)
                spin.SpinOnce();
        }
        return handle;
    }

    public void StartNginx(string folder)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // The two pins differ: this one hashes the whole certificate for the runtime's TLS policy,
        // the next hashes only the public key info, as curl expects.
        CertificateFingerprint = Convert.ToHexString(SHA256.HashData(cert.RawData));
        PublicKeyPin = "sha256//" + Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo()));
        nginx = NginxServer.Start(folder, cert.ExportCertificatePem(), key.ExportPkcs8PrivateKeyPem());
        BaseUrl = nginx.BaseUrl;
    }

    public void Dispose()
    {
        // The server stops before the folder is deleted, since it may be serving files from inside
        // it. An IOException from the delete is ignored, so a leftover folder does not fail a
        // finished benchmark.
        nginx?.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The same seed gives the same bytes on each run, and random bytes barely compress, so a
    /// bundle's size stays close to the length asked for.
    /// </summary>
    public static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
