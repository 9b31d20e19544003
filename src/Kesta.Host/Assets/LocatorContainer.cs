using Kesta.Engine.Platform;

/// <summary>Holds the script and asset locators of the process and decides which implementation each is.</summary>
public class LocatorContainer : Singleton<LocatorContainer>
{
    public readonly ILuaLocator LuaLoader;
    public readonly IAssetLocator AssetLocator;

    public LocatorContainer()
    {
        LuaLoader = GetLuaLocator();
        AssetLocator = GetAssetLocator();
    }

    /// <summary>Gives both locators the content runtime they load from.</summary>
    public void Attach(Kesta.Content.ContentRuntime content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (LuaLoader is AndroidLuaLocator lua)
            lua.Content = content;
        if (AssetLocator is AndroidAssetLocator assets)
            assets.Content = content;
    }

    /// <summary>Lets a test hand the host a script locator of its own; null in a real run.</summary>
    internal static Func<ILuaLocator>? LuaLocatorOverride;

    private static ILuaLocator GetLuaLocator()
    {
        if (LuaLocatorOverride is not null)
            return LuaLocatorOverride();
        var locator = new AndroidLuaLocator();
        // Kept for a file-based locator; ours reads scripts from content only.
        locator.SetLoadPath((EngineRuntime.Current?.Application.AppFolder ?? AppContext.BaseDirectory) + "/Scripts/Lua");
        return locator;
    }

    private static IAssetLocator GetAssetLocator() => new AndroidAssetLocator();

    internal static new void ResetForTests()
    {
        LuaLocatorOverride = null;
        Singleton<LocatorContainer>.ResetForTests();
    }
}
