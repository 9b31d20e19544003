/*
 * Checks the editor definitions that ScriptDefinitions.Generate makes from the registry, a map
 * from file name to text. Two tests search the classes file for expected lines, one for each
 * described member and one for chosen examples. A third writes the files to a temporary folder and
 * has the Lua compiler parse them. The last compares the generated text with the copies kept in
 * the repository, so a change to the bindings must come with regenerated files.
 */
using Kesta.Host.Tests.Boot;
using System.Diagnostics;
using Kesta.Host.Bindings;
using Kesta.Lua.Binding;
using Xunit;

namespace Kesta.Host.Tests.Bindings;

/// <summary>The editor definitions follow the registry and are valid Lua.</summary>
public sealed class ScriptDefinitionsTests
{
    [Fact]
    public void Every_bound_class_and_member_is_described()
    {
        var registry = HostBindings.Create();
        string text = ScriptDefinitions.Generate(registry)[LuaDefinitions.ClassesFile];
        var missing = new List<string>();
        foreach (var c in registry.Describe())
        {
            // The closing newline makes the match reach the end of the line, so a class with a
            // missing or different base is reported too.
            string head = (c.IsEnum ? "---@enum " : "---@class ") + c.Name + (c.Base != null ? " : " + c.Base : "") + "\n";
            if (!text.Contains(head, StringComparison.Ordinal))
                missing.Add(c.Name);
            // A Lua identifier cannot hold a dot, so a name such as "A.B" is looked up as "__A_B".
            string local = "__" + c.Name.Replace('.', '_');
            foreach (var m in c.Members)
            {
                // The "(", the space and the " = " after the name keep it from matching a longer
                // name with the same beginning.
                string expected = m.Kind switch
                {
                    LuaMemberKind.Method => "function " + local + (m.IsStatic ? "." : ":") + m.Name + "(",
                    LuaMemberKind.Property or LuaMemberKind.Field or LuaMemberKind.Constant => "---@field " + m.Name + " ",
                    LuaMemberKind.EnumValue => "    " + m.Name + " = ",
                    _ => "",
                };
                if (!text.Contains(expected, StringComparison.Ordinal))
                    missing.Add(c.Name + "." + m.Name);
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Overloads_and_read_only_members_are_marked()
    {
        string text = ScriptDefinitions.Generate(HostBindings.Create())[LuaDefinitions.ClassesFile];
        // GameDataCache.Instance is a read-only static property; CS.GameDataCache is reachable from the CS table.
        Assert.Contains("---@field Instance GameDataCache static, read-only\n", text);
        Assert.Contains("---@field GameDataCache GameDataCache\n", text);
        // Members of a bound base class reach derived objects, so the editor must know the chain.
        Assert.Contains("---@class Image : MaskableGraphic\n", text);
        Assert.Contains("---@class MaskableGraphic : Graphic\n", text);
        // SendWebRequest has a form without arguments beside the five-argument one.
        int at = text.IndexOf("function __NetLogic:SendWebRequest(", StringComparison.Ordinal);
        // IndexOf gives -1 when the function is absent, and the slice below would then throw
        // instead of failing clearly.
        Assert.True(at > 0);
        // Overload annotations stand above the function they belong to, so only the text before it
        // is searched.
        Assert.Contains("---@overload fun(self: NetLogic", text[..at]);
    }

    [Fact]
    public void Every_file_parses_as_Lua_5_4()
    {
        string luac = "/usr/bin/luac5.4";
        // `./kesta` installs Debian's lua5.4, which brings luac5.4.
        Assert.True(File.Exists(luac), "luac5.4 is missing");
        string dir = Directory.CreateTempSubdirectory("kesta-defs-").FullName;
        try
        {
            var paths = LuaDefinitions.Write(ScriptDefinitions.Generate(HostBindings.Create()), dir);
            Assert.Equal(3, paths.Count);
            // One file per run: Debian's luac5.4 can crash when given several files with -p.
            foreach (var p in paths)
            {
                var psi = new ProcessStartInfo(luac) { RedirectStandardError = true };
                // With -p the compiler only parses and writes no output file.
                psi.ArgumentList.Add("-p");
                psi.ArgumentList.Add(p);
                using var proc = Process.Start(psi)!;
                // The error stream is drained before the wait; a child blocked on a full pipe
                // would otherwise never exit.
                string err = proc.StandardError.ReadToEnd();
                proc.WaitForExit();
                Assert.True(proc.ExitCode == 0, p + ": " + err);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_sample_contents_definitions_are_in_step_with_the_registry()
    {
        string folder = Path.Combine(ScriptBootTests.RepositoryPath("content"), "lua-defs");
        var stale = new List<string>();
        foreach (var (name, text) in ScriptDefinitions.Generate(HostBindings.Create()))
        {
            string path = Path.Combine(folder, name);
            // The text must match character for character, and a missing file counts as stale, so
            // one failure names each file to regenerate.
            if (!File.Exists(path) || File.ReadAllText(path) != text)
                stale.Add(name);
        }
        Assert.True(stale.Count == 0, "out of date in content/lua-defs: " + string.Join(", ", stale)
            + "; run ./kesta lua-defs --out content/lua-defs");
    }
}
