public abstract class AbstractLuaLocator : ILuaLocator
{
    /// <summary>Where a file-based locator would look for scripts; the content-based one keeps it unused.</summary>
    protected string? loadPath;

    public virtual void LoadAllLuaFiles(Action? callBack) => callBack?.Invoke();

    public abstract byte[]? LoadFileContent(ref string name);

    public virtual void SetLoadPath(string path) => loadPath = path;
}
