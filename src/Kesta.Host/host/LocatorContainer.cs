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

    private static ILuaLocator GetLuaLocator()
    {
        var locator = new AndroidLuaLocator();
        // Kept for a file-based locator; ours reads scripts from content only.
        locator.SetLoadPath((EngineRuntime.Current?.Application.AppFolder ?? AppContext.BaseDirectory) + "/Scripts/Lua");
        return locator;
    }

    private static IAssetLocator GetAssetLocator() => new AndroidAssetLocator();
}
