using Kesta.Host.Net;

namespace AddressableEx;

/// <summary>
/// The remote asset base address: a base URL and a hot version that the backend's catalog answer supplies, with the
/// device's environment between them. The content build's remote load path names <see cref="URL"/>.
/// </summary>
public static class AddressableURL
{
    /// <summary>Until the catalog answer arrives: the configured content host followed by "/pelvo/".</summary>
    public static string url = DefaultUrl();

    public static string hotVersion = "";

    /// <summary>Composed afresh on every read, so it follows the latest answer and environment.</summary>
    public static string URL => InitUrl();

    public static string InitUrl()
    {
        string env = DeviceContainer.Instance.DeviceService.GetENV();
        // No slash is trimmed or added beyond the pattern: the default url already ends with one.
        string address = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/{2}/", url, env, hotVersion);
        XDebug.Log("zmk InitUrl : " + address);
        return address;
    }

    private static string DefaultUrl() => BackendSettings.Current.ContentBaseAddress + "/pelvo/";

    /// <summary>Back to the values of a fresh process, read from the settings now in force.</summary>
    internal static void Reset()
    {
        url = DefaultUrl();
        hotVersion = "";
    }
}
