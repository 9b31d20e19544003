using System.Formats.Asn1;
using System.Security.Cryptography;
using System.Text;
using Kesta.Engine.Logging;

// In a namespace, unlike the scripts' classes: a global RSA would hide the framework's RSA from every file of
// every assembly that references the host. The scripts never see this class.
namespace Kesta.Host.Net;

/// <summary>
/// Encrypts request signatures for the game's backend with its RSA public key (PKCS #1 v1.5, one block).
/// The key is an app setting, never part of the code: <see cref="PublicKey"/> is set from the settings file at start.
/// </summary>
public static class RSA
{
    private const string XmlForm = "<RSAKeyValue><Modulus>{0}</Modulus><Exponent>{1}</Exponent></RSAKeyValue>";

    /// <summary>Base64 of the DER SubjectPublicKeyInfo of the backend's signing key; empty until configured.</summary>
    public static string PublicKey { get; set; } = string.Empty;

    public static string Encrypt(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (string.IsNullOrEmpty(PublicKey))
            throw new InvalidOperationException("the backend public key is not configured");
        string signature = RSAEncrypt(RSAPublicKey(PublicKey), data);
        Log.Info("RSA Encrypt: " + signature);
        return signature;
    }

    private static string RSAPublicKey(string publicKey)
    {
        byte[] der;
        try
        {
            der = Convert.FromBase64String(publicKey);
        }
        catch (FormatException e)
        {
            throw new CryptographicException("the backend public key is not Base64 text", e);
        }

        byte[] modulus;
        byte[] exponent;
        try
        {
            // SubjectPublicKeyInfo ::= SEQUENCE { algorithm AlgorithmIdentifier, subjectPublicKey BIT STRING }
            var spki = new AsnReader(der, AsnEncodingRules.DER);
            var outer = spki.ReadSequence();
            spki.ThrowIfNotEmpty();
            var algorithm = outer.ReadSequence();
            string oid = algorithm.ReadObjectIdentifier();
            if (oid != "1.2.840.113549.1.1.1")
                throw new CryptographicException("the backend public key is not an RSA key");
            byte[] keyBits = outer.ReadBitString(out int unused);
            outer.ThrowIfNotEmpty();
            if (unused != 0)
                throw new CryptographicException("the backend public key is malformed");
            // RSAPublicKey ::= SEQUENCE { modulus INTEGER, publicExponent INTEGER }
            var rsaKey = new AsnReader(keyBits, AsnEncodingRules.DER);
            var pair = rsaKey.ReadSequence();
            rsaKey.ThrowIfNotEmpty();
            modulus = Unsigned(pair.ReadIntegerBytes().Span);
            exponent = Unsigned(pair.ReadIntegerBytes().Span);
            pair.ThrowIfNotEmpty();
        }
        catch (AsnContentException e)
        {
            throw new CryptographicException("the backend public key is not a DER SubjectPublicKeyInfo", e);
        }

        return string.Format(System.Globalization.CultureInfo.InvariantCulture, XmlForm,
            Convert.ToBase64String(modulus), Convert.ToBase64String(exponent));
    }

    private static string RSAEncrypt(string xmlPublicKey, string content)
    {
        byte[] plain = Encoding.UTF8.GetBytes(content);
        using var rsa = System.Security.Cryptography.RSA.Create();
        rsa.FromXmlString(xmlPublicKey);
        // The platform's own error text for an oversized block differs by crypto library; keep one text.
        if (plain.Length > rsa.KeySize / 8 - 11)
            throw new CryptographicException("message too long");
        return Convert.ToBase64String(rsa.Encrypt(plain, RSAEncryptionPadding.Pkcs1));
    }

    // DER integers are signed: a positive value whose top bit is set carries a leading zero byte.
    private static byte[] Unsigned(ReadOnlySpan<byte> integer)
    {
        int start = 0;
        while (start < integer.Length - 1 && integer[start] == 0)
            start++;
        return integer[start..].ToArray();
    }
}
