using Kesta.Content;

namespace Kesta.Host.Assets;

/// <summary>
/// The app's own packaged assets, loaded at once: <c>Resources.Load("Assets/Config/GameConfig.json")</c>. Only an
/// asset whose bundles all ship with the app is found, so a load never waits on the network; anything else (an
/// unknown address, or content that only the remote host has) gives null. The asset stays loaded, as content loaded
/// by address does.
/// </summary>
public static class Resources
{
    /// <summary>The packaged asset at the address <paramref name="path"/>, or null when the app ships none there.</summary>
    public static object? Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var content = RemoteAssets.Content;
        var location = content.Locate([path]).FirstOrDefault(l => l.PrimaryKey == path);
        if (location is null)
            return null;
        var packaged = content.ReadPackagedList();
        if (!location.Dependencies.All(b => packaged.Contains(b.PrimaryKey)))
            return null;
        return content.LoadAsset<object>(path).WaitForCompletion();
    }
}
