/// <summary>Where the script host gets the bytes of a script module by its name.</summary>
public interface ILuaLocator
{
    /// <summary>The module's bytes, or null; a locator may rewrite <paramref name="name"/> to name the chunk differently.</summary>
    byte[]? LoadFileContent(ref string name);

    /// <summary>Makes every script available to <see cref="LoadFileContent"/>, then calls <paramref name="callBack"/> if given.</summary>
    void LoadAllLuaFiles(Action? callBack);
}
