/*
 * Checks request signing from the access key to the encrypted text. `RequestSignature.Sign` joins
 * the key part, a millisecond timestamp and two parameters with dashes, and the host's `RSA` class
 * encrypts the result under its static `PublicKey`. Each test installs the public half of its own
 * key pair there, so `Decrypt` can recover the text with the private half. The constructor also
 * redirects the log, and `Dispose` puts back both the key and the console sink. One test needs an
 * `openssl` command on the path.
 */
using Kesta.Testing;
using Kesta.Host.Net;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Host.Tests.Net;

public sealed class SigningTests : IDisposable
{
    private static readonly TimeZoneInfo Utc = TimeZoneInfo.Utc;
    /// <summary>
    /// The key size fixes the numbers used below: 1024 bits make a block of 128 bytes, which is 172
    /// base64 characters, and 11 bytes of PKCS#1 padding leave 117 for the text.
    /// </summary>
    private readonly System.Security.Cryptography.RSA keyPair = System.Security.Cryptography.RSA.Create(1024);
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the key that was set
    /// before the test replaced it.
    /// </summary>
    private readonly string savedKey = Kesta.Host.Net.RSA.PublicKey;

    public SigningTests()
    {
        // Both imported namespaces have a class named `RSA`, so each use is written out in full.
        Kesta.Host.Net.RSA.PublicKey = Convert.ToBase64String(keyPair.ExportSubjectPublicKeyInfo());
        Log.SetSinks(log);
    }

    public void Dispose()
    {
        Kesta.Host.Net.RSA.PublicKey = savedKey;
        Log.SetSinks(ConsoleLogSink.Instance);
        keyPair.Dispose();
    }

    private string Decrypt(string signature) =>
        Encoding.UTF8.GetString(keyPair.Decrypt(Convert.FromBase64String(signature), RSAEncryptionPadding.Pkcs1));

    /// <summary>
    /// Text after a second underscore is ignored, and an empty part is a valid result, not an
    /// error: "a__b" has nothing between its two underscores.
    /// </summary>
    [Theory]
    [InlineData("ab_KEY_cd", "KEY")]
    [InlineData("ab_KEY", "KEY")]
    [InlineData("ab_", "")]
    [InlineData("_", "")]
    [InlineData("a__b", "")]
    public void KeyPartIsTheSecondUnderscoreSeparatedPart(string accessKey, string expected) =>
        Assert.Equal(expected, RequestSignature.KeyPart(accessKey));

    [Theory]
    [InlineData("nounderscore")]
    [InlineData("")]
    [InlineData(null)]
    public void AccessKeyWithoutUnderscoreFailsWithoutSigningOrLeakingIt(string? accessKey)
    {
        var e = Assert.Throws<InvalidOperationException>(() => RequestSignature.Sign(accessKey!, "p", "q", DateTime.Now, Utc));
        // Every string contains the empty string, so this check would fail for the empty key
        // whatever the message said.
        if (!string.IsNullOrEmpty(accessKey))
            Assert.DoesNotContain(accessKey, e.Message);
        // No `GenSign` line means that the call failed before it reached its log step.
        Assert.DoesNotContain(log.Messages(LogLevel.Information), m => m.Contains("GenSign"));
    }

    [Fact]
    public void SignatureDecryptsToTheSignedTextAndTheLogMasksTheKeyPart()
    {
        var now = new DateTime(2026, 12, 22, 10, 0, 0, 123);
        string signature = RequestSignature.Sign("ab_SECRETPART_cd", "lvl-3", null, now, Utc);

        Assert.Equal(172, signature.Length);
        string text = Decrypt(signature);
        // 2026-12-22T10:00:00.123Z in milliseconds since the epoch, worked out outside the code under test.
        const long ms = 1797933600123;
        Assert.Equal($"SECRETPART-{ms}-lvl-3-", text);
        // Three dashes separate the four parts and the fourth belongs to "lvl-3". The null last
        // parameter counts as empty text, which leaves the dash at the end.
        Assert.Equal(4, text.Count(c => c == '-'));

        Assert.Contains($"zmk GenSign sign: {RequestSignature.Mask}-{ms}-lvl-3-", log.Messages(LogLevel.Information));
        Assert.DoesNotContain(log.Messages(LogLevel.Information), m => m.Contains("SECRETPART") || m.Contains(text));
    }

    [Fact]
    public void TrailingUnderscoreGivesATextStartingWithADash()
    {
        // The key part is empty and the epoch is 0 ms, so the text begins with the first
        // separator.
        string text = Decrypt(RequestSignature.Sign("key_", "a", "b", DateTime.UnixEpoch, Utc));
        Assert.Equal("-0-a-b", text);
    }

    [Fact]
    public void SameArgumentsTwiceGiveDifferentSignaturesOfTheSameText()
    {
        // The time is taken once so that both texts are equal. PKCS#1 encryption padding holds
        // random bytes, so the signatures still differ and can only be compared after decryption.
        var now = DateTime.Now;
        string a = RequestSignature.Sign("x_k", "p", "q", now, Utc);
        string b = RequestSignature.Sign("x_k", "p", "q", now, Utc);
        Assert.NotEqual(a, b);
        Assert.Equal(Decrypt(a), Decrypt(b));
    }

    [Theory]
    [InlineData(117, true)]
    [InlineData(118, false)]
    public void OneBlockLimitCountsUtf8Bytes(int bytes, bool fits)
    {
        // "é" is two bytes, "€" three: fill with them so the limit is crossed by a multi-byte character.
        var sb = new StringBuilder();
        // Each loop adds its character while there is room, so the total lands exactly on `bytes`:
        // 117 gives 39 euro signs, and 118 gives the same plus one 'a'.
        while (Encoding.UTF8.GetByteCount(sb.ToString()) + 3 <= bytes)
            sb.Append('€');
        while (Encoding.UTF8.GetByteCount(sb.ToString()) + 2 <= bytes)
            sb.Append('é');
        while (Encoding.UTF8.GetByteCount(sb.ToString()) < bytes)
            sb.Append('a');
        string text = sb.ToString();
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(text));
        // At 39 or 40 characters the text is far below the limit, so a refusal at 118 can come
        // only from counting bytes.
        Assert.True(text.Length < 117);

        if (fits)
            Assert.Equal(text, Decrypt(Kesta.Host.Net.RSA.Encrypt(text)));
        else
            Assert.Equal("message too long", Assert.Throws<CryptographicException>(() => Kesta.Host.Net.RSA.Encrypt(text)).Message);
    }

    /// <summary>
    /// The second key is valid base64 but holds no key structure. Setting either text is accepted,
    /// and the failure comes when `Encrypt` uses it.
    /// </summary>
    [Theory]
    [InlineData("not base64 !!")]
    [InlineData("AAECAwQ=")]
    public void UnusableKeyTextFails(string key)
    {
        Kesta.Host.Net.RSA.PublicKey = key;
        Assert.Throws<CryptographicException>(() => Kesta.Host.Net.RSA.Encrypt("x"));
    }

    [Fact]
    public void NonRsaKeyFails()
    {
        using var ec = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // This key has the same outer format as an RSA one, so it can be told apart only by its
        // algorithm.
        Kesta.Host.Net.RSA.PublicKey = Convert.ToBase64String(ec.ExportSubjectPublicKeyInfo());
        Assert.Contains("not an RSA key", Assert.Throws<CryptographicException>(() => Kesta.Host.Net.RSA.Encrypt("x")).Message);
    }

    [Fact]
    public void XmlKeyFormHoldsUnsignedBigEndianModulusAndExponent()
    {
        // The method is private and found by its name, so renaming it breaks this test at run
        // time, not at compile time.
        var method = typeof(Kesta.Host.Net.RSA).GetMethod("RSAPublicKey", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        string xml = (string)method.Invoke(null, [Kesta.Host.Net.RSA.PublicKey])!;
        var p = keyPair.ExportParameters(false);
        // A DER integer with its top bit set carries an extra zero byte in front, which would make
        // 129 bytes. The XML form must not have it. "AQAB" is the usual exponent 65537.
        Assert.Equal(128, p.Modulus!.Length);
        Assert.Equal(
            $"<RSAKeyValue><Modulus>{Convert.ToBase64String(p.Modulus)}</Modulus><Exponent>AQAB</Exponent></RSAKeyValue>", xml);
    }

    [Fact]
    public void UnixTimeStampOfLocalEpochInAZoneEightHoursAheadIsMinusEightHours()
    {
        var plus8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");
        // The time is read as local to the given zone, so midnight at +8 is 16:00 UTC on the day
        // before, or -28,800,000 ms.
        Assert.Equal(-8L * 3600 * 1000, RequestSignature.UnixTimeStamp(new DateTime(1970, 1, 1, 0, 0, 0), plus8));
        Assert.Equal(0L, RequestSignature.UnixTimeStamp(new DateTime(1970, 1, 1, 8, 0, 0), plus8));
    }

    [Fact]
    public void UnixTimeStampRoundsHalvesToEven()
    {
        var epoch = new DateTime(1970, 1, 1);
        // A millisecond is 10,000 ticks, so these are 2.5 and 3.5 ms. Rounding halves up would
        // give 3 for the first.
        Assert.Equal(2L, RequestSignature.UnixTimeStamp(epoch.AddTicks(25_000), Utc));
        Assert.Equal(4L, RequestSignature.UnixTimeStamp(epoch.AddTicks(35_000), Utc));
    }

    [Fact]
    public void OpensslDecryptsTheSignatureToExactlyTheSignedText()
    {
        string dir = Directory.CreateTempSubdirectory("kesta-sign").FullName;
        try
        {
            string keyFile = Path.Combine(dir, "key.pem");
            string sigFile = Path.Combine(dir, "sig.bin");
            File.WriteAllText(keyFile, keyPair.ExportPkcs8PrivateKeyPem());
            var now = new DateTime(2026, 1, 2, 3, 4, 5, 6);
            // The "ë" and "ü" show that the text is encrypted as UTF-8, and decrypting with a
            // separate program keeps the check independent of .NET's own RSA code.
            File.WriteAllBytes(sigFile, Convert.FromBase64String(RequestSignature.Sign("a_Kë_b", "p-1", "ü", now, Utc)));

            var psi = new ProcessStartInfo("openssl", ["pkeyutl", "-decrypt", "-inkey", keyFile, "-pkeyopt", "rsa_padding_mode:pkcs1", "-in", sigFile])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            using var output = new MemoryStream();
            // The output is copied as raw bytes so that no console encoding alters it, and it is
            // drained before the wait because a process stuck on a full pipe would not exit.
            p.StandardOutput.BaseStream.CopyTo(output);
            string err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(30_000));
            Assert.True(p.ExitCode == 0, err);
            // 2026-01-02T03:04:05.006Z.
            Assert.Equal("Kë-1767323045006-p-1-ü", Encoding.UTF8.GetString(output.ToArray()));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
