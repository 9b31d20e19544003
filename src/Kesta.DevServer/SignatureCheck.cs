using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kesta.DevServer;

/// <summary>Reads a request signature: "&lt;key part&gt;-&lt;milliseconds&gt;-&lt;p1&gt;-&lt;p2&gt;" under the signing key.</summary>
internal static class SignatureCheck
{
    public static string? Check(System.Security.Cryptography.RSA key, string? sign, string accessKey, long nowMs, TimeSpan window, out string signedText)
    {
        signedText = "";
        if (string.IsNullOrEmpty(sign))
            return "missing sign";
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(sign);
        }
        catch (FormatException)
        {
            return "sign is not Base64";
        }
        try
        {
            signedText = Encoding.UTF8.GetString(key.Decrypt(cipher, RSAEncryptionPadding.Pkcs1));
        }
        catch (CryptographicException)
        {
            return "sign does not decrypt";
        }

        string? keyPart = KeyPart(accessKey);
        if (keyPart is null || !signedText.StartsWith(keyPart + "-", StringComparison.Ordinal))
            return "sign does not match the access key";
        string rest = signedText[(keyPart.Length + 1)..];
        int dash = rest.IndexOf('-');
        if (dash <= 0 || rest.IndexOf('-', dash + 1) < 0)
            return "sign is malformed";
        // The app's stamp is local clock minus the local epoch, which may carry a leading minus sign only
        // for dates before 1970: treat it as malformed.
        if (!long.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out long stampMs))
            return "sign is malformed";
        if (Math.Abs(nowMs - stampMs) > (long)window.TotalMilliseconds)
            return "sign time stamp is out of range";
        return null;
    }

    /// <summary>The same rule the app uses: the text between the first and second "_".</summary>
    public static string? KeyPart(string accessKey)
    {
        int first = accessKey.IndexOf('_');
        if (first < 0)
            return null;
        int second = accessKey.IndexOf('_', first + 1);
        return second < 0 ? accessKey[(first + 1)..] : accessKey[(first + 1)..second];
    }

    /// <summary>The server's clock read the way the app stamps its signatures (local reading minus the local epoch).</summary>
    public static long LocalClockMs(TimeProvider clock)
    {
        var zone = clock.LocalTimeZone;
        var now = TimeZoneInfo.ConvertTimeFromUtc(clock.GetUtcNow().UtcDateTime, zone);
        var epoch = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, zone);
        return (long)Math.Round((now - epoch).TotalMilliseconds, MidpointRounding.ToEven);
    }
}
