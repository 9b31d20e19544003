/*
 * Feeds damaged or hostile catalogs, settings and signatures to the content code and checks how
 * each is turned down. Parsing must fail with a ContentException whose message starts with the
 * source's name and, in most cases, gives the reason, whereas verifying a signature must answer
 * false without throwing. Nothing is read from disk: the input is JSON text or bytes made in
 * memory, and the key pairs are created for each run.
 */
using System.Text;
using Kesta.Content.Catalog;
using Xunit;

namespace Kesta.Content.Tests.Build;

public sealed class CatalogCheckTests
{
    /// <summary>
    /// This has the form of a SHA-256 in hex, so a catalog that uses it is refused for the fault
    /// under test and not for its digest. Parsing sees no bundle bytes to compare it with.
    /// </summary>
    private const string Sha = "0000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and a double brace inserts a value.
    /// Values go in unescaped, so callers pass JSON-ready text: "sub\\\\x.bundle" in C# is
    /// sub\\x.bundle in the JSON and sub\x.bundle once parsed. Entries in deps bring their own
    /// quotes.
    /// </summary>
    private static string Catalog(string bundle, string address, string deps = "") =>
        $$"""
        { "version": "1",
          "assets": [ { "address": "{{address}}", "kind": "text", "bundle": "{{bundle}}", "dependencies": [{{deps}}] } ],
          "bundles": [ { "primaryKey": "{{bundle}}", "size": 1, "sha256": "{{Sha}}", "crc32": 1 } ] }
        """;

    /// <summary>
    /// Each row spoils one name and leaves the other acceptable, so the refusal can only come from
    /// the spoiled one. The first six aim at the bundle name, the rest at the address.
    /// </summary>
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
        Assert.Contains("refused", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"version\": \"1\", \"assets\": [], \"bundles\": [ { \"primaryKey\": \"b\", \"size\": 1, \"sha256\": \"xyz\", \"crc32\": 1 } ] }", "sha256")]
    [InlineData("{ \"version\": \"1\", \"assets\": [ { \"address\": \"a\", \"kind\": \"text\", \"bundle\": \"nope\" } ], \"bundles\": [] }", "does not list")]
    [InlineData("{ \"assets\": [], \"bundles\": [] }", "version")]
    [InlineData("[]", "JSON object")]
    [InlineData("{ \"version\": \"1\", \"assets\": [], \"bundles\": [ { \"primaryKey\": \"b\", \"size\": \"123\", \"sha256\": \"" + Sha + "\", \"crc32\": 1 } ] }", "valid size")]
    [InlineData("{ \"version\": \"1\", \"assets\": [], \"bundles\": [ { \"primaryKey\": \"b\", \"size\": 1e400, \"sha256\": \"" + Sha + "\", \"crc32\": 1 } ] }", "valid size")]
    [InlineData("{ \"version\": \"1\", \"assets\": [], \"bundles\": [ { \"primaryKey\": \"b\", \"size\": 1, \"sha256\": \"" + Sha + "\", \"crc32\": \"1\" } ] }", "crc32")]
    [InlineData("{ \"version\": \"1\", \"sequence\": \"1\", \"assets\": [], \"bundles\": [] }", "sequence")]
    [InlineData("{ \"version\": \"\\ud800\", \"assets\": [], \"bundles\": [] }", "text at $.version is not valid")]
    [InlineData("{ \"version\": \"1\", \"assets\": [], \"bundles\": [ { \"a\\udc00\": 1 } ] }", "text at $.bundles[0] (a member name)")]
    [InlineData("{ \"version\": \"1\", \"assets\": [ { \"address\": \"a\\nb\", \"kind\": \"text\", \"bundle\": \"b\" } ], \"bundles\": [] }", "address \"a\\nb\" is refused")]
    [InlineData("{ \"version\": \"1\", \"assets\": {}, \"bundles\": [ 7 ] }", "primaryKey")]
    public void Malformed_catalogs_say_what_is_wrong(string json, string reason)
    {
        var e = Assert.Throws<ContentException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(json), "remote"));
        Assert.StartsWith("remote: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // A line break taken from the input must appear escaped, or one bad address could split
        // the message over two lines.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Invalid_utf8_inside_a_catalog_text_is_a_content_error()
    {
        var json = Encoding.UTF8.GetBytes(Catalog("b.bundle", "a.lua"));
        // The character index serves as a byte index because the catalog is pure ASCII up to
        // there. The search starts on the "a" of "a.lua" and so stops at once.
        int at = Array.IndexOf(json, (byte)'a', Encoding.UTF8.GetString(json).IndexOf("a.lua", StringComparison.Ordinal));
        // The byte 0xFE cannot occur in UTF-8. It is patched in afterwards because encoding a C#
        // string would never produce it.
        json[at] = 0xFE;

        var e = Assert.Throws<ContentException>(() => ContentCatalog.Parse(json, "remote"));
        Assert.StartsWith("remote: ", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[1]", "JSON object")]
    [InlineData("{ \"remoteLoadPath\": 5 }", "\"remoteLoadPath\" must be valid text")]
    [InlineData("{ \"remoteLoadPath\": \"\\udfff\" }", "text at $.remoteLoadPath is not valid")]
    [InlineData("{ \"x\\ud800\": 1, \"remoteLoadPath\": \"a\" }", "(a member name)")]
    [InlineData("{ \"remoteLoadPath\": ", "not valid JSON")]
    public void Malformed_settings_say_what_is_wrong(string json, string reason)
    {
        // The second argument only labels the source, and the next assertion expects that label at
        // the front of the message.
        var e = Assert.Throws<ContentException>(() => ContentSettings.Parse(Encoding.UTF8.GetBytes(json), ContentSettings.FileName));
        Assert.StartsWith("settings.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The argument carries its own JSON quotes. The catalog lists a.lua alone, so x.png points at
    /// nothing.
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
        // The other key is of the other kind: an RSA signature is tried against an EC key, and an
        // EC signature against an RSA key.
        var (_, otherPublic) = rsa ? CatalogSignature.CreateEcKeyPair() : CatalogSignature.CreateKeyPair();
        var data = "catalog"u8.ToArray();
        var sig = CatalogSignature.Sign(data, privateKey);

        Assert.True(CatalogSignature.Verify(data, sig, publicKey));
        // A public key stripped of its PEM header, footer and line breaks, leaving bare base64,
        // must work as well.
        Assert.True(CatalogSignature.Verify(data, sig, publicKey.Replace("-----BEGIN PUBLIC KEY-----", "", StringComparison.Ordinal).Replace("-----END PUBLIC KEY-----", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal)));
        Assert.False(CatalogSignature.Verify("catalog!"u8, sig, publicKey));
        Assert.False(CatalogSignature.Verify(data, sig, otherPublic));
        // Missing or unreadable signatures and keys have to yield false. An exception here would
        // fail the test.
        Assert.False(CatalogSignature.Verify(data, null, publicKey));
        Assert.False(CatalogSignature.Verify(data, "not base64!", publicKey));
        Assert.False(CatalogSignature.Verify(data, sig, "garbage"));
        Assert.False(CatalogSignature.Verify(data, sig, null));
        Assert.False(CatalogSignature.Verify(data, sig, privateKey)); // a private key is not accepted as the trust anchor
        // Signing differs from verifying: an unsuitable key throws, as there is no result to
        // return.
        Assert.Throws<ContentException>(() => CatalogSignature.Sign(data, publicKey));
    }
}
