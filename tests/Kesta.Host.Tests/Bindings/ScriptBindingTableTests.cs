/*
 * Compares the members that HostBindings.Create() describes with the rows of a text table.
 * ReadTable parses the table into rows and a set of open classes, and both tests start from it.
 * The first test turns each row and each matching bound member into the same four-part string
 * through the two Shape overloads, so one string comparison covers static or instance, kind,
 * access and arity. It gathers the differences and asserts once at the end. The second test checks
 * the reader and the table, so that a table read as empty cannot pass for a match.
 */
using Kesta.Host.Bindings;
using Kesta.Lua.Binding;
using Xunit;

namespace Kesta.Host.Tests.Bindings;

/// <summary>
/// The registry's own description against the script binding table (ScriptBindingTable.txt): a member that is
/// missing, extra, static where scripts call it on an object, read-only where scripts assign it, or with the wrong
/// number of parameters fails here, before any script meets it.
/// </summary>
public sealed class ScriptBindingTableTests
{
    /// <summary>
    /// Line counts from 1 and serves only the messages. Arity stays text because a method with
    /// several overloads lists a count for each, such as "0|5".
    /// </summary>
    private sealed record Row(int Line, string Class, string Member, bool IsStatic, string Kind, string Access, string Arity);

    /// <summary>
    /// The table is read from beside the test assembly, so the build has to copy it to the output
    /// folder.
    /// </summary>
    private static readonly string TablePath = Path.Combine(AppContext.BaseDirectory, "Bindings", "ScriptBindingTable.txt");

    [Fact]
    public void The_registry_binds_every_class_of_the_table_in_the_shape_the_table_gives()
    {
        var (rows, open) = ReadTable();
        var described = HostBindings.Create().Describe().ToDictionary(c => c.Name, StringComparer.Ordinal);
        var problems = new List<string>();

        // The loop follows the table's classes, so a bound class without a row is not compared.
        foreach (var group in rows.GroupBy(r => r.Class))
        {
            if (!described.TryGetValue(group.Key, out var cls))
            {
                problems.Add($"{group.Key}: not bound");
                continue;
            }
            // Operators and enum values are left out before the comparison, so they never count as
            // extra members. Constructors are keyed as "new", which is the member name their rows
            // must use. Grouping first keeps a name bound twice as a list that can be reported,
            // where ToDictionary alone would throw.
            var members = cls.Members
                .Where(m => m.Kind is not LuaMemberKind.Operator and not LuaMemberKind.EnumValue)
                .GroupBy(m => m.Kind == LuaMemberKind.Constructor ? "new" : m.Name)
                .ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
            foreach (var row in group)
            {
                if (!members.TryGetValue(row.Member, out var bound))
                {
                    problems.Add($"{row.Class}.{row.Member}: not bound (table line {row.Line})");
                    continue;
                }
                // Overloads sit inside one member, so a count above one means separate entries
                // under the same name, and no single shape could be compared.
                if (bound.Count > 1)
                {
                    problems.Add($"{row.Class}.{row.Member}: bound {bound.Count} times, as {string.Join(" and ", bound.Select(Shape))}");
                    continue;
                }
                string expected = Shape(row);
                string actual = Shape(bound[0]);
                if (expected != actual)
                    problems.Add($"{row.Class}.{row.Member}: bound as {actual}, the table says {expected} (line {row.Line})");
            }
            // An open class may have members beyond its rows; the rows it does have were still
            // checked above.
            if (!open.Contains(group.Key))
            {
                var listed = group.Select(r => r.Member).ToHashSet(StringComparer.Ordinal);
                foreach (var extra in members.Keys.Where(k => !listed.Contains(k)).Order(StringComparer.Ordinal))
                    problems.Add($"{group.Key}.{extra}: bound but not in the table");
            }
        }
        Assert.True(problems.Count == 0, "The registry differs from " + TablePath + ":\n  " + string.Join("\n  ", problems));
    }

    [Fact]
    public void The_table_reader_sees_the_classes_whose_bindings_have_landed()
    {
        var (rows, open) = ReadTable();
        var classes = rows.Select(r => r.Class).ToHashSet();
        foreach (var name in new[] { "AssetLocator", "BaseTask", "SingleTask", "ParallelTask", "DeviceContainer", "GameDataCache", "NetLogic", "XDebug" })
            Assert.Contains(name, classes);
        Assert.All(open, name => Assert.Contains(name, classes));
        // A class and member pair may have only one row, so overloads share it through the joined
        // arity.
        Assert.Equal(rows.Count, rows.Select(r => (r.Class, r.Member)).Distinct().Count());
    }

    private static string Shape(Row r) => $"{(r.IsStatic ? "S" : "I")} {r.Kind} {r.Access} {r.Arity}";

    private static string Shape(LuaMemberInfo m)
    {
        string kind = m.Kind switch
        {
            LuaMemberKind.Method => "method",
            LuaMemberKind.Property => "property",
            LuaMemberKind.Field => "field",
            LuaMemberKind.Constant => "const",
            LuaMemberKind.Constructor => "ctor",
            _ => m.Kind.ToString(),
        };
        bool callable = m.Kind is LuaMemberKind.Method or LuaMemberKind.Constructor;
        string access = callable ? "-" : (m.CanRead, m.CanWrite) switch
        {
            (true, true) => "rw",
            (true, false) => "ro",
            (false, true) => "wo",
            _ => "none",
        };
        // The counts follow the order in which the registry lists the overloads, and the row must
        // use the same order, since "0|5" and "5|0" differ as text.
        string arity = callable ? string.Join("|", m.Overloads.Select(o => o.Parameters.Count)) : "-";
        // Constructors are called on the class, whatever the registry records for them.
        bool isStatic = m.IsStatic || m.Kind == LuaMemberKind.Constructor;
        return $"{(isStatic ? "S" : "I")} {kind} {access} {arity}";
    }

    private static (List<Row> Rows, HashSet<string> Open) ReadTable()
    {
        var rows = new List<Row>();
        var open = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = File.ReadAllLines(TablePath);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            // A null separator splits at any white space, so columns may be lined up with tabs or
            // several spaces.
            string[] cells = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (cells is ["open", var name])
            {
                open.Add(name);
                continue;
            }
            // Access and arity are not checked here; a misspelt one shows up as a shape difference
            // in the first test.
            if (cells.Length != 6 || cells[2] is not ("S" or "I")
                || cells[3] is not ("method" or "property" or "field" or "const" or "ctor"))
                throw new FormatException($"{TablePath}:{i + 1}: expected 'class member S|I kind access arity', got '{line}'");
            rows.Add(new Row(i + 1, cells[0], cells[1], cells[2] == "S", cells[3], cells[4], cells[5]));
        }
        return (rows, open);
    }
}
