using Kesta.Engine.Logging;

namespace Kesta.Content.Catalog;

/// <summary>
/// Checks the names that arrive in a catalog. Bundle names become file names in the cache and the runtime
/// folder, so a name that could reach outside those folders is refused before anything touches the disk.
/// </summary>
public static class ContentNames
{
    /// <summary>A bundle's primary key: one plain file name.</summary>
    public static bool IsSafeBundleName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 255)
            return false;
        // A leading dot covers "." and ".." and keeps hidden files out of the cache.
        if (name[0] == '.')
            return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c))
                return false;
        }
        return true;
    }

    /// <summary>An asset address: a relative path with '/' separators and no "." or ".." segments.</summary>
    public static bool IsSafeAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 1024)
            return false;
        if (address[0] == '/' || address.Contains('\\') || address.Contains(':'))
            return false;
        foreach (var segment in address.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..")
                return false;
            foreach (char c in segment)
            {
                if (char.IsControl(c))
                    return false;
            }
        }
        return true;
    }

    public static void CheckBundleName(string? name, string source)
    {
        if (!IsSafeBundleName(name))
            throw new ContentException($"{source}: bundle name \"{OneLine.Clip(name)}\" is refused: it must be a plain file name");
    }

    public static void CheckAddress(string? address, string source)
    {
        if (!IsSafeAddress(address))
            throw new ContentException($"{source}: address \"{OneLine.Clip(address)}\" is refused: it must be a relative path without \".\" or \"..\" segments");
    }

    /// <summary>A text asset's name: the file name without its last extension ("Main" for "Assets/Lua/Main.lua").</summary>
    public static string NameOf(string address)
    {
        int slash = address.LastIndexOf('/');
        var file = slash < 0 ? address : address[(slash + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
