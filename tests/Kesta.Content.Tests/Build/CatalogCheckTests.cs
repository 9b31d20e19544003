/*
 * Feeds small hand-written catalogs to ContentCatalog.Parse and checks that each is rejected with
 * a ContentException, in most cases one whose message gives the reason. A separate test signs data
 * with CatalogSignature and tries wrong data, signatures and keys against it. Everything stays in
 * memory: no bundle file exists, so digests and sizes matter here only by their form.
 */
using System.Text;
using Kesta.Content.Catalog;
using Xunit;

namespace Kesta.Content.Tests.Build;

public sealed class CatalogCheckTests
{
    /// <summary>
    /// Has the length and alphabet of a SHA-256 in hex, so that a refusal comes from the name under
    /// test and not from the digest.
    /// </summary>
    private const string Sha = "0000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>
    /// Values go into the JSON unescaped, so callers must escape them: the C# literal
    /// "sub\\\\x.bundle" puts two backslashes in the JSON, which reads as the single one in
    /// sub\x.bundle. For the same reason deps must bring its own quotes.
    /// </summary>
    private static string Catalog(string bundle, string address, string deps = "") =>
        $$"""
        { "version": "1",
          "assets": [ { "address": "{{address}}", "kind": "text", "bundle": "{{bundle}}", "dependencies": [{{deps}}] } ],
          "bundles": [ { "primaryKey": "{{bundle}}", "size": 1, "sha256": "{{Sha}}", "crc32": 1 } ] }
        """;

    [Theory]
    [InlineData("../x", "a.lua")]
    [InlineData("..", "a.lua")]
    [InlineData("sub/x.bundle", "a.lua")]
    [InlineData("sub\\\\x.bundle", "a.lua")]
    [InlineData("/etc/passwd", "a.lua")]
    [InlineData("C:x", "a.lua")]
    [InlineData("b.bundle", "../a.lua")]
    [InlineData("b.bundle", "Assets/../../a.lua")]
    [InlineData("b.bundle", "/abs/a.lua")]
    [InlineData("b.bundle", "Assets//a.lua")]
    public void Names_that_could_leave_our_folders_are_refused(string bundle, string address)
    {
        var e = Assert.Throws<ContentException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(Catalog(bundle, address)), "remote"));
        // The word ties the failure to the name check; a catalog that was malformed in some other
        // way would throw the same exception type.
        Assert.Contains("refused", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"version\": \"1\", \"assets\": [], \"bundles\": [ { \"primaryKey\": \"b\", \"size\": 1, \"sha256\": \"xyz\", \"crc32\": 1 } ] }", "sha256")]
    [InlineData("{ \"version\": \"1\", \"assets\": [ { \"address\": \"a\", \"kind\": \"text\", \"bundle\": \"nope\" } ], \"bundles\": [] }", "does not list")]
    [InlineData("{ \"assets\": [], \"bundles\": [] }", "version")]
    [InlineData("[]", "JSON object")]
    public void Malformed_catalogs_say_what_is_wrong(string json, string reason)
    {
        var e = Assert.Throws<ContentException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(json), "remote"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bundle and address are ones the catalog lists, which leaves the unlisted x.png as the
    /// only reason to refuse.
    /// </summary>
    [Fact]
    public void A_dependency_on_an_unlisted_address_is_refused() =>
        Assert.Throws<ContentException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(Catalog("b.bundle", "a.lua", "\"x.png\"")), "remote"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Signatures_fail_closed(bool rsa)
    {
        var (privateKey, publicKey) = rsa ? CatalogSignature.CreateKeyPair() : CatalogSignature.CreateEcKeyPair();
        // The other key is of the other algorithm, so with an RSA signature the verifier is handed
        // an EC key, and the reverse. That must give false and not an exception.
        var (_, otherPublic) = rsa ? CatalogSignature.CreateEcKeyPair() : CatalogSignature.CreateKeyPair();
        var data = "catalog"u8.ToArray();
        var sig = CatalogSignature.Sign(data, privateKey);

        Assert.True(CatalogSignature.Verify(data, sig, publicKey));
        // Without the PEM header, footer and newlines, the key is one line of bare base64, a form
        // that must verify too.
        Assert.True(CatalogSignature.Verify(data, sig, publicKey.Replace("-----BEGIN PUBLIC KEY-----", "", StringComparison.Ordinal).Replace("-----END PUBLIC KEY-----", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal)));
        Assert.False(CatalogSignature.Verify("catalog!"u8, sig, publicKey));
        Assert.False(CatalogSignature.Verify(data, sig, otherPublic));
        // From here on the input is missing or unreadable. Verify answers false to all of it, so
        // callers need no exception handling to reject a catalog.
        Assert.False(CatalogSignature.Verify(data, null, publicKey));
        Assert.False(CatalogSignature.Verify(data, "not base64!", publicKey));
        Assert.False(CatalogSignature.Verify(data, sig, "garbage"));
        Assert.False(CatalogSignature.Verify(data, sig, null));
        Assert.False(CatalogSignature.Verify(data, sig, privateKey)); // a private key is not accepted as the trust anchor
        Assert.Throws<ContentException>(() => CatalogSignature.Sign(data, publicKey));
    }
}
