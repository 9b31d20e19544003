using System.Globalization;

namespace Kesta.Host.Net;

/// <summary>
/// The pieces of a backend request signature that do not depend on the device: the signed text,
/// its masked log form and the local-clock time stamp.
/// </summary>
public static class RequestSignature
{
    public const string Mask = "****";

    /// <summary>Builds "{key part}-{milliseconds}-{p1}-{p2}" and encrypts it; the log line shows the key part masked.</summary>
    public static string Sign(string accessKey, string? param1, string? param2, DateTime now, TimeZoneInfo zone)
    {
        string keyPart = KeyPart(accessKey);
        string tail = "-" + UnixTimeStamp(now, zone).ToString(CultureInfo.InvariantCulture) + "-" + (param1 ?? "") + "-" + (param2 ?? "");
        XDebug.Log("zmk GenSign sign: " + Mask + tail);
        return Kesta.Host.Net.RSA.Encrypt(keyPart + tail);
    }

    /// <summary>The text between the first and the second "_" (or after the only one); empty parts count.</summary>
    public static string KeyPart(string? accessKey)
    {
        string key = accessKey ?? "";
        int first = key.IndexOf('_');
        // The message must not carry the key itself: it reaches scripts and logs as an error text.
        if (first < 0)
            throw new InvalidOperationException("the access key has no key part to sign with");
        int second = key.IndexOf('_', first + 1);
        return second < 0 ? key[(first + 1)..] : key[(first + 1)..second];
    }

    /// <summary>
    /// Milliseconds from the epoch as read on the local clock: both readings are local, so a zone whose offset
    /// differs from the one it had on 1970-01-01 gives a shifted value, which the backend expects.
    /// </summary>
    public static long UnixTimeStamp(DateTime dt, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var epochLocal = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, zone);
        double ms = (DateTime.SpecifyKind(dt, DateTimeKind.Unspecified) - DateTime.SpecifyKind(epochLocal, DateTimeKind.Unspecified)).TotalMilliseconds;
        return (long)Math.Round(ms, MidpointRounding.ToEven);
    }
}
