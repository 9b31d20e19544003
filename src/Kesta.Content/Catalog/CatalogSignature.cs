using System.Security.Cryptography;
using System.Text;

namespace Kesta.Content.Catalog;

/// <summary>
/// Detached signatures over a catalog's exact bytes: RSA (PKCS#1 v1.5, SHA-256), which is deterministic so that a
/// rebuild of the same content gives the same signature file too, or ECDSA P-256 (SHA-256, fixed-size r||s).
/// The signature file holds Base64; keys are PEM (public keys may also be bare Base64 SubjectPublicKeyInfo).
/// </summary>
public static class CatalogSignature
{
    public const int RsaKeySize = 3072;

    public static string Sign(ReadOnlySpan<byte> catalog, string privateKeyPem)
    {
        // The key text itself must never reach a message.
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportFromPem(privateKeyPem);
            return Convert.ToBase64String(rsa.SignData(catalog.ToArray(), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
        }
        try
        {
            using var ec = ECDsa.Create();
            ec.ImportFromPem(privateKeyPem);
            return Convert.ToBase64String(ec.SignData(catalog, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new ContentException("the signing key is neither an RSA nor an EC private key in PEM form", e);
        }
    }

    /// <summary>Checks, before anything is built with it, that <paramref name="privateKeyPem"/> can sign.</summary>
    /// <exception cref="ContentException">It is a public key, or no private key the signature can use.</exception>
    public static void CheckSigningKey(string privateKeyPem)
    {
        if (PemEncoding.TryFind(privateKeyPem, out var fields) && privateKeyPem[fields.Label] == "PUBLIC KEY")
            throw new ContentException("the signing key is a public key; the catalog is signed with the private key of the pair (the public one goes into the app settings)");
        Sign([], privateKeyPem);
    }

    /// <summary>True only for a well-formed signature that matches; never throws on bad input.</summary>
    public static bool Verify(ReadOnlySpan<byte> catalog, string? signature, string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(signature) || string.IsNullOrWhiteSpace(publicKey))
            return false;
        byte[] sig;
        byte[] spki;
        try
        {
            sig = Convert.FromBase64String(signature.Trim());
            spki = publicKey.Contains("-----BEGIN", StringComparison.Ordinal)
                ? PemEncoding.TryFind(publicKey, out var fields) && publicKey[fields.Label].Equals("PUBLIC KEY", StringComparison.Ordinal)
                    ? Convert.FromBase64String(publicKey[fields.Base64Data])
                    : throw new FormatException("not a PUBLIC KEY PEM")
                : Convert.FromBase64String(publicKey.Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(spki, out _);
            return rsa.VerifyData(catalog, sig, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (CryptographicException)
        {
        }
        try
        {
            using var ec = ECDsa.Create();
            ec.ImportSubjectPublicKeyInfo(spki, out _);
            return ec.VerifyData(catalog, sig, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>A fresh RSA development key pair as (private PKCS#8 PEM, public SubjectPublicKeyInfo PEM).</summary>
    public static (string PrivatePem, string PublicPem) CreateKeyPair()
    {
        using var key = RSA.Create(RsaKeySize);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>An ECDSA P-256 key pair, for teams that prefer shorter keys and signatures.</summary>
    public static (string PrivatePem, string PublicPem) CreateEcKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>Lower-case hex SHA-256: the content of the hash file beside a catalog.</summary>
    public static string HashOf(ReadOnlySpan<byte> catalog) => Convert.ToHexStringLower(SHA256.HashData(catalog));

    internal static string ReadText(byte[] bytes) => Encoding.UTF8.GetString(bytes).Trim();
}
