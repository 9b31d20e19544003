/*
 * Reads the host's source text into a directed graph of its top-level folders and fails on a cycle
 * or on an edge into Boot. FolderGraph.Read works in two passes: the first gathers the folders and
 * the types that their namespaces do not reveal, the second turns references into edges. FindCycle
 * then walks the graph depth first. The theory runs the same reader over small source trees
 * written to a temporary folder, so the patterns and the search are tested as well.
 */
using Xunit;
using System.Text;
using System.Text.RegularExpressions;

namespace Kesta.Host.Tests;

/// <summary>
/// The folders of <c>src/Kesta.Host</c> import each other downward only. References are read from the source: a
/// <c>using</c> of a folder's namespace, a name qualified with it, or the name of a type that the folder declares
/// in a namespace it does not own (the scripts' required classes live in the global namespace, so a using never
/// shows those).
/// </summary>
public sealed partial class FolderLayeringTests
{
    [Fact]
    public void The_host_folders_import_each_other_without_a_cycle_and_nothing_imports_the_boot()
    {
        var graph = FolderGraph.Read(Path.Combine(RepositoryRoot(), "src", "Kesta.Host"));

        // Without this floor, a graph with few or no folders would pass the cycle check while
        // proving nothing.
        Assert.True(graph.Folders.Count >= 10, "expected the host's folders, found: " + string.Join(", ", graph.Folders));
        string? cycle = graph.FindCycle();
        // Setting the KESTA_LAYERS environment variable adds the full edge list to the failure
        // message.
        Assert.True(cycle is null, "folders in a cycle: " + cycle + "\n" + (Environment.GetEnvironmentVariable("KESTA_LAYERS") is null ? "" : graph.Describe()));
        var intoBoot = graph.EdgesInto("Boot").ToList();
        Assert.True(intoBoot.Count == 0, "the boot is the top; these use it:\n" + string.Join("\n", intoBoot));
    }

    /// <summary>
    /// Each row holds a name, a flat list alternating file path and file content, and the expected
    /// cycle, or null when there must be none.
    /// </summary>
    public static TheoryData<string, string[], string?> Fixtures => new()
    {
        // A name of a type the other folder declares outside its namespace, answered by a using.
        {
            "global name and using",
            ["Low/Looper.cs", "namespace Kesta.Host.Low;\npublic class Looper { Starter s; }",
             "Top/Boot.cs", "using Kesta.Host.Low;\npublic class Starter { Looper l; }"],
            "Low -> Top -> Low"
        },
        // A fully qualified name is a reference too; a name in a comment or a string is not.
        {
            "qualified name",
            ["A/One.cs", "namespace Kesta.Host.A;\nclass One { Kesta.Host.B.Two t; }",
             "B/Two.cs", "namespace Kesta.Host.B;\npublic class Two { // Kesta.Host.A.One\n string s = \"Kesta.Host.A.One\"; }"],
            null
        },
        {
            "three folders round",
            ["A/X.cs", "public class X { Y y; }", "B/Y.cs", "public class Y { Z z; }", "C/Z.cs", "public class Z { X x; }"],
            "A -> B -> C -> A"
        },
        {
            "downward only",
            ["Top/T.cs", "using Kesta.Host.Mid;\nclass T { M m; B b; }", "Mid/M.cs", "namespace Kesta.Host.Mid;\npublic class M { B b; }",
             "Base/B.cs", "public class B { }"],
            null
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_reference_upward_makes_a_cycle_that_is_named(string name, string[] files, string? cycle)
    {
        // A fresh GUID gives each row its own folder, so rows cannot read each other's files.
        string root = Path.Combine(Path.GetTempPath(), "kesta-layering-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int i = 0; i < files.Length; i += 2)
            {
                string path = Path.Combine(root, files[i]);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, files[i + 1]);
            }
            string? found = FolderGraph.Read(root).FindCycle();
            // The report goes on with evidence lines after the path, so only its start is
            // compared.
            if (cycle is null)
                Assert.True(found is null, name + ": " + found);
            else
                Assert.StartsWith(cycle, found ?? "(no cycle)");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        // Walks up from the test binaries until a folder holds Kesta.slnx; running past the
        // drive's root leaves null and throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("not inside a Kesta checkout: " + AppContext.BaseDirectory);
    }

    private sealed partial class FolderGraph
    {
        /// <summary>
        /// Maps a source folder to its target folders, and each target to the first piece of
        /// evidence found for that edge.
        /// </summary>
        private readonly Dictionary<string, Dictionary<string, string>> edges = new(StringComparer.Ordinal);

        /// <summary>
        /// Filled in ordinal order, which FindCycle uses for its starting points, so the same
        /// sources name the same cycle.
        /// </summary>
        public List<string> Folders { get; } = [];

        public static FolderGraph Read(string hostFolder)
        {
            var graph = new FolderGraph();
            var sources = new List<(string Folder, string File, string Code)>();
            // Only direct subfolders become nodes: nested files count towards their top folder,
            // and files lying directly in the host folder are not read.
            foreach (string dir in Directory.GetDirectories(hostFolder).Order(StringComparer.Ordinal))
            {
                string folder = Path.GetFileName(dir);
                if (folder is "bin" or "obj")
                    continue;
                graph.Folders.Add(folder);
                foreach (string file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
                    sources.Add((folder, Path.GetRelativePath(hostFolder, file), StripCommentsAndStrings(File.ReadAllText(file))));
            }

            // Types that no using reveals: those declared outside the folder's own Kesta.Host.<Folder> namespace.
            var unownedTypes = new Dictionary<string, string>(StringComparer.Ordinal);
            // Maps a namespace outside the folder's own to the folders declaring it. It holds a
            // set because several folders may share one, and a using of it then points to each of
            // them.
            var otherNamespaces = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (var (folder, _, code) in sources)
            {
                // The file's first namespace declaration decides; null means that its types are
                // global.
                string? ns = NamespaceDeclaration().Match(code) is { Success: true } m ? m.Groups[1].Value : null;
                // The added dot keeps a longer name from passing as a child: for folder Low,
                // Kesta.Host.Low.Parts is owned but Kesta.Host.Lower is not. Owned files are
                // skipped here because a using or a qualified name already reveals them.
                if (ns is not null && (ns == "Kesta.Host." + folder || ns.StartsWith("Kesta.Host." + folder + ".", StringComparison.Ordinal)))
                    continue;
                if (ns is not null)
                    (otherNamespaces.TryGetValue(ns, out var set) ? set : otherNamespaces[ns] = []).Add(folder);
                // If two folders declare the same type name, TryAdd keeps the first folder in
                // sorted order.
                foreach (Match type in TypeDeclaration().Matches(code))
                    unownedTypes.TryAdd(type.Groups[1].Value, folder);
            }

            // This needs both tables complete, since a file may name a type from a folder that was
            // read after its own.
            foreach (var (folder, file, code) in sources)
            {
                // This also matches using lines and the file's own namespace line; Add drops the
                // self edge that the latter gives.
                foreach (Match use in UsingOrQualified().Matches(code))
                    graph.Add(folder, use.Groups[1].Value, file);
                foreach (Match use in UsingDirective().Matches(code))
                    if (otherNamespaces.TryGetValue(use.Groups[1].Value, out var owners))
                        foreach (string owner in owners)
                            graph.Add(folder, owner, file);
                // Matching goes by the bare word without resolving scope, so an identifier equal
                // to an unowned type's name counts as a reference to its folder.
                foreach (Match word in Identifier().Matches(code))
                    if (unownedTypes.TryGetValue(word.Value, out string? owner))
                        graph.Add(folder, owner, file + " (" + word.Value + ")");
            }
            return graph;
        }

        public string Describe() => string.Join("\n", edges.SelectMany(e => e.Value.Select(t => $"{e.Key} -> {t.Key}: {t.Value}")).Order());

        public IEnumerable<string> EdgesInto(string target) =>
            edges.Where(e => e.Value.ContainsKey(target)).Select(e => $"{e.Key}: {e.Value[target]}");

        /// <summary>The first cycle found, as "A -> B -> A" followed by the file behind each step; null if none.</summary>
        public string? FindCycle()
        {
            // A missing entry means not visited, 1 means on the current path, and 2 means fully
            // explored without finding a cycle.
            var state = new Dictionary<string, int>(StringComparer.Ordinal);
            var path = new List<string>();
            foreach (string start in Folders)
                if (Visit(start) is { } cycle)
                    return cycle;
            return null;

            string? Visit(string node)
            {
                if (state.GetValueOrDefault(node) == 2)
                    return null;
                if (state.GetValueOrDefault(node) == 1)
                {
                    // The path may begin before the loop does: with the path T, A, B and a return
                    // to A, the lead-in T is cut and the result is A, B, A.
                    var loop = path.Skip(path.IndexOf(node)).Append(node).ToList();
                    var text = new StringBuilder(string.Join(" -> ", loop));
                    // Each pair in the loop was reached by following an edge, so both lookups find
                    // their key.
                    for (int i = 0; i + 1 < loop.Count; i++)
                        text.Append($"\n  {loop[i]} -> {loop[i + 1]}: {edges[loop[i]][loop[i + 1]]}");
                    return text.ToString();
                }
                state[node] = 1;
                path.Add(node);
                // Sorted targets keep the reported cycle independent of the order in which edges
                // were added.
                if (edges.TryGetValue(node, out var next))
                    foreach (string target in next.Keys.Order(StringComparer.Ordinal))
                        if (Visit(target) is { } cycle)
                            return cycle;
                path.RemoveAt(path.Count - 1);
                // Marking the node finished keeps a folder reached by several routes from being
                // searched again.
                state[node] = 2;
                return null;
            }
        }

        private void Add(string from, string to, string evidence)
        {
            // Names that are not folders are dropped here, so Folders has to be complete before
            // the first edge is added.
            if (from == to || !Folders.Contains(to))
                return;
            var targets = edges.TryGetValue(from, out var t) ? t : edges[from] = new(StringComparer.Ordinal);
            targets.TryAdd(to, evidence);
        }

        /// <summary>
        /// A comment becomes a space so that the words around it do not join; a string becomes an
        /// empty literal so that its text is not read as code.
        /// </summary>
        private static string StripCommentsAndStrings(string code) =>
            CommentOrString().Replace(code, m => m.Value.StartsWith('/') ? " " : "\"\"");

        /// <summary>
        /// A match starts at the leftmost opener, so // inside a string is swallowed with the
        /// string. Character literals are matched too, since a quoted '"' would otherwise open a
        /// string. Singleline lets block comments span lines.
        /// </summary>
        [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
        private static partial Regex CommentOrString();

        [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
        private static partial Regex NamespaceDeclaration();

        /// <summary>
        /// The delegate branch steps over the return type, so "delegate void Handler" gives
        /// Handler.
        /// </summary>
        [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w.<>?,\s]+?)\s+(\w+)")]
        private static partial Regex TypeDeclaration();

        [GeneratedRegex(@"\bKesta\.Host\.(\w+)")]
        private static partial Regex UsingOrQualified();

        /// <summary>
        /// An alias such as "using X = Y;" does not match, because an equals sign may not stand
        /// before the semicolon.
        /// </summary>
        [GeneratedRegex(@"^\s*using\s+(?:static\s+)?([\w.]+)\s*;", RegexOptions.Multiline)]
        private static partial Regex UsingDirective();

        [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
        private static partial Regex Identifier();
    }
}
