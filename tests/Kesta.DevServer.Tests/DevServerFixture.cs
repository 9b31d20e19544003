/*
 * Runs a development server on its own temporary data folder and pairs it with an HTTP client
 * pinned to that server's certificate. StartAsync goes through RestartAsync, which can be called
 * again to replace both host and client while the data folder stays. Sign, LocalMs and PostAsync
 * build the requests the server expects. Host and Client are null until the first start has
 * finished.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Kesta.DevServer;

namespace Kesta.DevServer.Tests;

/// <summary>A server in a fresh data folder and a client that trusts exactly its certificate.</summary>
internal sealed class DevServerFixture : IAsyncDisposable
{
    public string DataDirectory { get; } = Directory.CreateTempSubdirectory("kesta-dev").FullName;

    public DevServerHost Host { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    public static async Task<DevServerFixture> StartAsync(Action<DevServerOptions>? configure = null)
    {
        var f = new DevServerFixture();
        await f.RestartAsync(configure);
        return f;
    }

    /// <summary>
    /// Options are built anew on each call, so settings from an earlier configure are lost unless
    /// passed again. The old host must stop before the new one opens the same data folder.
    /// </summary>
    public async Task RestartAsync(Action<DevServerOptions>? configure = null)
    {
        if (Host is not null)
        {
            Client.Dispose();
            await Host.StopAsync();
        }
        var options = new DevServerOptions { DataDirectory = DataDirectory };
        configure?.Invoke(options);
        Host = await DevServerHost.StartAsync(options);
        Client = PinnedClient(Host.CertificateFingerprint);
        Client.BaseAddress = Host.Address;
    }

    /// <summary>
    /// The callback ignores the usual chain and name errors and compares only the certificate's
    /// SHA-256. The fingerprint must be in upper-case hex, as ToHexString writes it.
    /// </summary>
    public static HttpClient PinnedClient(string fingerprint) => new(new SocketsHttpHandler
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, cert, _, _) =>
                cert is not null && Convert.ToHexString(SHA256.HashData(cert.GetRawCertData())) == fingerprint,
        },
    })
    {
        Timeout = TimeSpan.FromSeconds(20),
    };

    /// <summary>
    /// Encrypts the text with the server's public key. PKCS#1 padding is random, so the same text
    /// gives a different result on each call; to replay a sign, keep the string.
    /// </summary>
    public string Sign(string text)
    {
        using var rsa = System.Security.Cryptography.RSA.Create();
        rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(Host.PublicKey), out _);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(text), RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>
    /// Counts from the epoch expressed in local time. The offset of 1970 is used, so when today's
    /// offset differs, as in summer time, the result differs from Unix milliseconds by that amount.
    /// </summary>
    public static long LocalMs(DateTime local)
    {
        var epoch = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, TimeZoneInfo.Local);
        return (long)Math.Round((local - epoch).TotalMilliseconds);
    }

    public Task<HttpResponseMessage> PostAsync(string path, string accessKey, IEnumerable<KeyValuePair<string, string>>? form = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, DevServerHost.ServicePath + path);
        request.Headers.Add("accessKey", accessKey);
        if (form is not null)
            request.Content = new FormUrlEncodedContent(form);
        return Client.SendAsync(request);
    }

    /// <summary>
    /// The null checks cover a fixture whose start failed; the host stops first because it works in
    /// the folder being deleted.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Client?.Dispose();
        if (Host is not null)
            await Host.StopAsync();
        Directory.Delete(DataDirectory, true);
    }
}
