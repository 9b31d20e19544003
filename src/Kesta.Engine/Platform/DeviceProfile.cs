
namespace Kesta.Engine.Platform;

/// <summary>
/// A phone described as JSON: screen size in pixels, safe area from the bottom-left corner, orientation, dpi, and
/// the device facts that the application shell hands over.
/// </summary>
public sealed partial class DeviceProfile
{
    public string Name { get; init; } = "phone-portrait";
    public int Width { get; init; } = 1080;
    public int Height { get; init; } = 2400;

    /// <summary>In pixels from the bottom-left corner.</summary>
    public Rect SafeArea { get; init; } = new(0, 0, 1080, 2400);

    public ScreenOrientation Orientation { get; init; } = ScreenOrientation.Portrait;
    public float Dpi { get; init; } = 420f;
    public int RefreshRate { get; init; } = 60;
    public HostPlatform Platform { get; init; } = HostPlatform.Android;
    public NetworkReachability Reachability { get; init; } = NetworkReachability.LocalAreaNetwork;

    /// <summary>Text keys to text values, as the shell returns them for its device-facts call.</summary>
    public IReadOnlyDictionary<string, string> DeviceFacts { get; init; } = new Dictionary<string, string>();

    /// <summary>The built-in default: a 1080 x 2400 portrait phone with a 100-pixel top inset.</summary>
    public static DeviceProfile DefaultPhone { get; } = new()
    {
        Name = "phone-portrait",
        SafeArea = new Rect(0, 0, 1080, 2300),
    };

    /// <summary>Reads a profile file; a <see cref="FormatException"/> names the file and the problem.</summary>
    public static DeviceProfile Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the device profile: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static DeviceProfile Parse(string json, string fileName) => ParseCore(json, fileName);
}
