namespace Kesta.Host.Scripting;

/// <summary>
/// Where a reload gets the game's new content: it brings the content in force up to date with the source folder
/// (build, and through a content host: check, download, verify) and reads the scripts as they are now.
/// </summary>
public interface IScriptReloadSource
{
    /// <summary>
    /// Brings the content up to date; calls <paramref name="done"/> on the main thread with every script of the
    /// content by module name, or with an error (one line, the file and what is wrong) and no scripts.
    /// </summary>
    void Refresh(Action<IReadOnlyDictionary<string, ReloadScript>?, string?> done);

    /// <summary>Called between the old scripts' teardown and their new start: the new content takes over the locators.</summary>
    void BeforeRestart();
}

/// <summary>A script of the refreshed content.</summary>
/// <param name="Address">its path in the content source ("Assets/Lua/Board.lua")</param>
/// <param name="Bytes">its text</param>
public sealed record ReloadScript(string Address, byte[] Bytes);
