namespace Kesta.Host.Diagnostics;

/// <summary>
/// Where the scripts' sources are on this machine, for an editor: a script's chunk name is its file name without
/// the extension ("Assets/Lua/Main.lua" runs as "Main"), so a path names its script and a script its path.
/// </summary>
public sealed class ScriptSources
{
    private readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);

    public ScriptSources(IEnumerable<string> roots)
    {
        foreach (string root in roots)
        {
            if (!Directory.Exists(root))
                continue;
            foreach (string file in Directory.EnumerateFiles(root, "*.lua*", SearchOption.AllDirectories))
            {
                // Definition files for editors are not scripts the game runs.
                if (file.Contains(Path.DirectorySeparatorChar + "lua-defs" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    continue;
                if (file.EndsWith(".lua", StringComparison.Ordinal) || file.EndsWith(".lua.txt", StringComparison.Ordinal))
                    paths.TryAdd(ModuleOf(file), Path.GetFullPath(file));
            }
        }
    }

    /// <summary>The script a file path (or bare name) stands for.</summary>
    public static string ModuleOf(string path)
    {
        string name = Path.GetFileName(path);
        if (name.EndsWith(".txt", StringComparison.Ordinal))
            name = name[..^4];
        return name.EndsWith(".lua", StringComparison.Ordinal) ? name[..^4] : name;
    }

    /// <summary>The source file of a script, or null when it is not among the roots (it came from a bundle).</summary>
    public string? PathOf(string module) => paths.GetValueOrDefault(module);
}
