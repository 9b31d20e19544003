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

    // The scripts of a run driven without content (a test's or a benchmark's table); null reads them from the content.
    private static ILuaLocator? scriptsOfRun;

    private static ILuaLocator GetLuaLocator()
    {
        if (scriptsOfRun is not null)
            return scriptsOfRun;
        var locator = new AndroidLuaLocator();
        // Kept for a file-based locator; ours reads scripts from content only.
        locator.SetLoadPath((EngineRuntime.Current?.Application.AppFolder ?? AppContext.BaseDirectory) + "/Scripts/Lua");
        return locator;
    }

    private static IAssetLocator GetAssetLocator() => new AndroidAssetLocator();

    /// <summary>Forgets the locators; the next run's come from <paramref name="scripts"/>, or from the content when it is null.</summary>
    internal static void ResetForRun(ILuaLocator? scripts)
    {
        scriptsOfRun = scripts;
        Singleton<LocatorContainer>.ResetForRun();
    }
}
