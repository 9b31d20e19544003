using System.Security.Cryptography;
using System.Text;

namespace Kesta.Content.Catalog;

/// <summary>
/// Detached ECDSA P-256 / SHA-256 signatures over a catalog's exact bytes. The signature file holds the
/// Base64 of the fixed-size (r, s) form; public keys are PEM or bare Base64 of the SubjectPublicKeyInfo.
/// </summary>
public static class CatalogSignature
{
    public static string Sign(ReadOnlySpan<byte> catalog, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(privateKeyPem);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            // The key text itself must never reach a message.
            throw new ContentException("the signing key is not an EC private key in PEM form", e);
        }
        return Convert.ToBase64String(key.SignData(catalog, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>True only for a well-formed signature that matches; never throws on bad input.</summary>
    public static bool Verify(ReadOnlySpan<byte> catalog, string? signature, string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(signature) || string.IsNullOrWhiteSpace(publicKey))
            return false;
        try
        {
            using var key = ECDsa.Create();
            if (publicKey.Contains("-----BEGIN", StringComparison.Ordinal))
                key.ImportFromPem(publicKey);
            else
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
            var sig = Convert.FromBase64String(signature.Trim());
            return key.VerifyData(catalog, sig, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A fresh development key pair as (private PKCS#8 PEM, public SubjectPublicKeyInfo PEM).</summary>
    public static (string PrivatePem, string PublicPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>Lower-case hex SHA-256: the content of the hash file beside a catalog.</summary>
    public static string HashOf(ReadOnlySpan<byte> catalog) => Convert.ToHexStringLower(SHA256.HashData(catalog));

    internal static string ReadText(byte[] bytes) => Encoding.UTF8.GetString(bytes).Trim();
}
