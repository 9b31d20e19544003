using Kesta.Engine.Platform;

namespace Kesta.App.Commands;

/// <summary>The device profiles shipped in the app's "profiles" folder, or a profile file named by path.</summary>
public static class DeviceProfiles
{
    public const string DefaultName = "phone-portrait";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "profiles");

    /// <summary>A shipped profile by name, a path to a profile file, or the default when null.</summary>
    public static DeviceProfile Resolve(string? nameOrPath)
    {
        nameOrPath ??= DefaultName;
        bool looksLikePath = nameOrPath.Contains('/') || nameOrPath.Contains('\\') || nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        string path = looksLikePath ? nameOrPath : Path.Combine(Folder, nameOrPath + ".json");
        if (!File.Exists(path))
        {
            if (!looksLikePath && nameOrPath == DefaultName)
                return DeviceProfile.DefaultPhone;
            throw new UsageException($"no device profile \"{nameOrPath}\" (shipped: {string.Join(", ", ShippedNames())})");
        }
        try
        {
            return DeviceProfile.Load(path);
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
    }

    public static IEnumerable<string> ShippedNames() =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!
            : [];
}
