/*
 * Checks which backend address an environment name selects and how `BackendSettings` reads its
 * JSON file. The file tests write into a temporary folder through `Write`, then call `Load`, and a
 * good file is also put in force with `Apply`. Bad or missing files must all end in an
 * `InvalidDataException` whose message starts with the path. `Dispose` removes the folder and
 * resets the applied settings.
 */
using Kesta.Host.Net;
using Xunit;

namespace Kesta.Host.Tests.Net;

public sealed class NetLogicTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kesta-settings").FullName;

    private static readonly BackendSettings Settings = new()
    {
        TestBackendAddress = "https://test.example:8443",
        ProductionBackendAddress = "https://prod.example",
    };

    public void Dispose()
    {
        Directory.Delete(dir, true);
        BackendSettings.ResetForRun();
    }

    /// <summary>
    /// The name is matched with exact case and without trimming: "adLog" selects production but
    /// "adlog" does not, and "production " with its trailing space falls back to the test address.
    /// </summary>
    [Theory]
    [InlineData("test", false)]
    [InlineData("debug", false)]
    [InlineData("adLog", true)]
    [InlineData("production", true)]
    [InlineData("Production", false)]
    [InlineData("PRODUCTION", false)]
    [InlineData("prod", false)]
    [InlineData("adlog", false)]
    [InlineData("production ", false)]
    [InlineData("", false)]
    public void EnvironmentChoosesTheBackendExactly(string env, bool production) =>
        Assert.Equal(production ? "https://prod.example" : "https://test.example:8443", NetLogic.BackendAddress(env, Settings));

    private string Write(string json)
    {
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void SettingsFileSetsTheAddressesAndTheSigningKey()
    {
        // The text holds a comment and a trailing comma, which strict JSON forbids, so the loader
        // has to accept both.
        var s = BackendSettings.Load(Write("""
            {
              // written by the development backend
              "testBackendAddress": "https://127.0.0.1:5443",
              "productionBackendAddress": "https://127.0.0.1:5443",
              "backendPublicKey": "AAAA",
              "pinnedCertificates": ["aa:bb:cc:dd:ee:ff:00:11:22:33:44:55:66:77:88:99:aa:bb:cc:dd:ee:ff:00:11:22:33:44:55:66:77:88:99"],
            }
            """));
        s.Apply();
        Assert.Same(s, BackendSettings.Current);
        Assert.Equal("AAAA", Kesta.Host.Net.RSA.PublicKey);
        // The pin loses its colons and becomes upper case: "aa:bb" turns into "AABB", and 32 bytes
        // into 64 digits.
        Assert.Equal("AABBCCDDEEFF00112233445566778899AABBCCDDEEFF00112233445566778899", Assert.Single(s.TlsPolicy.PinnedSha256));
    }

    /// <summary>
    /// An address must be https with nothing after the host and port, so even a bare trailing slash
    /// is refused. Explicit nulls, cut-off JSON, unpaired surrogates and a key path that names a
    /// folder must give the same exception type, not one from the parser or the file system.
    /// </summary>
    [Theory]
    [InlineData("""{"testBackendAddress":"http://127.0.0.1:5443"}""")]
    [InlineData("""{"testBackendAddress":"https://127.0.0.1:5443/brom-qetra"}""")]
    [InlineData("""{"productionBackendAddress":"https://x/"}""")]
    [InlineData("""{"productionBackendAddress":"file:///etc"}""")]
    [InlineData("""{"pinnedCertificates":["nothex"]}""")]
    [InlineData("""{"testBackendAddress":""")]
    [InlineData("null")]
    [InlineData("""{"testBackendAddress":null}""")]
    [InlineData("""{"pinnedCertificates":null}""")]
    [InlineData("""{"pinnedCertificates":[null]}""")]
    [InlineData("""{"backendPublicKey":"\udc00"}""")]
    [InlineData("""{"a\ud800":1}""")]
    [InlineData("""{"a\nb":1}""")]
    [InlineData("""{"current":1}""")]
    [InlineData("""{"catalogPublicKey":"no\u0000such.pem"}""")]
    [InlineData("""{"catalogPublicKey":"."}""")]
    public void BadSettingsFailClearly(string json)
    {
        string path = Write(json);
        var e = Assert.Throws<InvalidDataException>(() => BackendSettings.Load(path));
        Assert.StartsWith(path + ": ", e.Message, StringComparison.Ordinal);
        // One row has an escaped line break in a property name, which must not split the message
        // over two lines.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void AMissingSettingsFileIsTheSameErrorNamingIt()
    {
        string path = Path.Combine(dir, "absent.json");
        var e = Assert.Throws<InvalidDataException>(() => BackendSettings.Load(path));
        Assert.StartsWith(path + ": cannot be read", e.Message, StringComparison.Ordinal);
    }
}
