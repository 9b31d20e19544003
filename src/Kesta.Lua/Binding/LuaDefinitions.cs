/*
 * Turns the registry's description into Lua annotation text and saves it. Generate builds the
 * texts in memory, keyed by file name, and Write puts such a set on disk, so a caller can inspect
 * the texts without touching a folder. Classes does the main work: it maps host type names to
 * bound names, writes the namespace tables under CS, then has AppendClass write one block per
 * class. Types in those blocks pass through LuaType, which falls back to "any" for a type that is
 * not bound. The rapidjson text is a constant and does not depend on the bindings.
 */
using System.Text;

namespace Kesta.Lua.Binding;

/// <summary>
/// Language-server annotation files (<c>---@meta</c>) for everything a registry binds, so that an editor opened on a
/// content folder completes <c>CS.*</c> members, checks argument counts and knows each overload. The files are data
/// for the editor only: nothing here is ever loaded by the host.
/// </summary>
public static class LuaDefinitions
{
    /// <summary>The file that holds the bound classes.</summary>
    public const string ClassesFile = "kesta-classes.lua";

    /// <summary>The file that describes the built-in "rapidjson" module.</summary>
    public const string RapidJsonFile = "rapidjson.lua";

    /// <summary>Every definition file of <paramref name="bindings"/>, by file name.</summary>
    public static IReadOnlyDictionary<string, string> Generate(LuaBindings bindings) => new SortedDictionary<string, string>(StringComparer.Ordinal)
    {
        [ClassesFile] = Classes(bindings.Describe()),
        [RapidJsonFile] = RapidJson,
    };

    /// <summary>
    /// Writes the files into <paramref name="folder"/> (made if missing) and removes nothing else there, so a folder
    /// that also holds a team's own definitions keeps them.
    /// </summary>
    public static IReadOnlyList<string> Write(IReadOnlyDictionary<string, string> files, string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(folder, name);
            // Unchanged files keep their time stamps, so an editor does not re-index on every run.
            if (!File.Exists(path) || File.ReadAllText(path) != text)
                File.WriteAllText(path, text);
            // Added even when the file was left untouched, so the result names each file of the
            // set, not just the changed ones.
            written.Add(path);
        }
        return written;
    }

    internal static string Classes(IReadOnlyList<LuaClassInfo> classes)
    {
        // Parameter and result types come as host type names; scripts know a class by its bound name.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in classes)
        {
            // Three spellings lead to the bound name: the reflection name (My.Outer+Inner), the
            // dotted form that TypeName produces (My.Outer.Inner), and the bound name itself.
            // Without the dotted key, a nested class used as a parameter would come out as "any".
            names[c.HostType] = c.Name;
            names[c.HostType.Replace('+', '.')] = c.Name;
            names[c.Name] = c.Name;
        }

        var sb = new StringBuilder();
        sb.Append("---@meta\n");
        sb.Append("-- Generated from the host's binding registry by `kesta lua-defs`; regenerate rather than edit.\n\n");

        // Namespace tables: CS itself and every dotted prefix (CS.GamePlay for GamePlay.BoxItem).
        var namespaces = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        void Add(string ns, string member, string type)
        {
            if (!namespaces.TryGetValue(ns, out var m))
                namespaces[ns] = m = new SortedDictionary<string, string>(StringComparer.Ordinal);
            // Classes that share a prefix add the same namespace member again; TryAdd keeps the
            // first entry instead of throwing.
            m.TryAdd(member, type);
        }
        foreach (var c in classes)
        {
            // GamePlay.BoxItem records GamePlay in CS with type CS.GamePlay, then BoxItem in
            // CS.GamePlay with type GamePlay.BoxItem. A name without dots skips the inner loop and
            // goes straight into CS.
            string[] parts = c.Name.Split('.');
            string ns = "CS";
            for (int i = 0; i < parts.Length - 1; i++)
            {
                string child = ns + "." + parts[i];
                Add(ns, parts[i], child);
                ns = child;
            }
            Add(ns, parts[^1], ClassName(c));
        }
        foreach (var (ns, members) in namespaces)
        {
            sb.Append("---@class ").Append(ns).Append('\n');
            foreach (var (member, type) in members)
                sb.Append("---@field ").Append(member).Append(' ').Append(type).Append('\n');
            sb.Append('\n');
        }
        // One typed global is enough: the editor reaches the nested tables through the field types
        // declared above.
        sb.Append("---@type CS\nCS = {}\n\n");

        foreach (var c in classes)
            AppendClass(sb, c, names);
        return sb.ToString();
    }

    // A class's own type (instances) and its table (statics and constructors) are described as one class: the
    // language server then completes both `obj:Method()` and `CS.Name.Static()`.
    private static string ClassName(LuaClassInfo c) => c.Name;

    /// <summary>
    /// Walks the members twice because position matters to the language server: fields, operators
    /// and constructor overloads must stand between the class line and its local table, while
    /// methods are functions declared on that table afterwards.
    /// </summary>
    private static void AppendClass(StringBuilder sb, LuaClassInfo c, Dictionary<string, string> names)
    {
        // Dots are not allowed in a Lua identifier, so GamePlay.BoxItem becomes
        // __GamePlay_BoxItem.
        string local = "__" + c.Name.Replace('.', '_');
        if (c.IsEnum)
        {
            sb.Append("---@enum ").Append(c.Name).Append('\n');
            sb.Append("local ").Append(local).Append(" = {\n");
            foreach (var m in c.Members.Where(m => m.Kind == LuaMemberKind.EnumValue))
                sb.Append("    ").Append(m.Name).Append(" = 0,\n");
            sb.Append("}\n\n");
            return;
        }

        sb.Append("---@class ").Append(c.Name);
        // Members holds only what was declared for this type itself, so this link is how the
        // editor finds inherited ones.
        if (c.Base != null)
            sb.Append(" : ").Append(c.Base);
        sb.Append('\n');
        foreach (var m in c.Members)
        {
            switch (m.Kind)
            {
                case LuaMemberKind.Property or LuaMemberKind.Field or LuaMemberKind.Constant:
                    sb.Append("---@field ").Append(m.Name).Append(' ').Append(LuaType(m.Type, names));
                    // Only one-way access is worth a note; a readable and writable member gets
                    // none. A constant ends up as "static, read-only", and the filter below drops
                    // empty parts so that no stray comma appears.
                    string access = (m.CanRead, m.CanWrite) switch
                    {
                        (true, false) => "read-only",
                        (false, true) => "write-only",
                        _ => "",
                    };
                    string note = string.Join(", ", new[] { m.IsStatic ? "static" : "", access }.Where(s => s.Length > 0));
                    if (note.Length > 0)
                        sb.Append(" ").Append(note);
                    sb.Append('\n');
                    break;
                // Metamethods that OperatorName does not know, such as __eq or __tostring, fail
                // this guard, match no other case and are left out.
                case LuaMemberKind.Operator when OperatorName(m.Name) is { } op:
                    foreach (var o in m.Overloads)
                    {
                        // Operators are registered without a self argument, so both operands are
                        // in the list and the last one is the right-hand side: vector * number is
                        // written as mul(number). Unary minus takes no operand in its annotation.
                        var rest = o.Parameters.Count > 0 ? "(" + LuaType(o.Parameters[^1].Type, names) + ")" : "";
                        string result = o.Results.Count > 0 ? LuaType(o.Results[0], names) : c.Name;
                        sb.Append("---@operator ").Append(op).Append(op == "unm" ? "" : rest).Append(": ").Append(result).Append('\n');
                    }
                    break;
                case LuaMemberKind.Constructor:
                    // The class name is passed as the result, which replaces the overload's own
                    // result list, so a call on the class table is typed as an instance.
                    foreach (var o in m.Overloads)
                        sb.Append("---@overload ").Append(FunctionType(o, names, c.Name)).Append('\n');
                    break;
            }
        }
        sb.Append("local ").Append(local).Append(" = {}\n\n");

        foreach (var m in c.Members.Where(m => m.Kind == LuaMemberKind.Method))
        {
            // The first overload becomes the real function with its parameter and return lines;
            // the others follow as overload lines. Index 0 exists because the builder adds an
            // overload as soon as it creates a group.
            var first = m.Overloads[0];
            foreach (var p in first.Parameters)
            {
                sb.Append("---@param ").Append(ParamName(p)).Append(p.IsOptional ? "? " : " ")
                    .Append(LuaType(p.Type, names)).Append('\n');
            }
            foreach (var r in first.Results)
                sb.Append("---@return ").Append(LuaType(r, names)).Append('\n');
            // The colon in an instance method's declaration implies self, but a fun(...) type has
            // no such form, so self is spelled out here. Static methods have none.
            foreach (var o in m.Overloads.Skip(1))
                sb.Append("---@overload ").Append(FunctionType(o, names, null, self: m.IsStatic ? null : c.Name)).Append('\n');
            sb.Append("function ").Append(local).Append(m.IsStatic ? "." : ":").Append(m.Name).Append('(')
                .Append(string.Join(", ", first.Parameters.Select(ParamName))).Append(") end\n\n");
        }
    }

    /// <summary>
    /// Builds one inline function type. A non-null result overrides the overload's results, and a
    /// non-null self goes first: an instance method of Foo with a string name, an optional bool
    /// loop and no result gives fun(self: Foo, name: string, loop?: boolean).
    /// </summary>
    private static string FunctionType(LuaSignatureInfo o, Dictionary<string, string> names, string? result, string? self = null)
    {
        var ps = new List<string>();
        if (self != null)
            ps.Add("self: " + self);
        ps.AddRange(o.Parameters.Select(p => ParamName(p) + (p.IsOptional ? "?" : "") + ": " + LuaType(p.Type, names)));
        var results = result != null ? [result] : o.Results.Select(r => LuaType(r, names)).ToList();
        return "fun(" + string.Join(", ", ps) + ")" + (results.Count > 0 ? ": " + string.Join(", ", results) : "");
    }

    /// <summary>
    /// A C# parameter may bear a name that Lua reserves, which would make the generated function
    /// invalid Lua, so "end" becomes "end_". The comparison is case-sensitive, as Lua's keywords
    /// are.
    /// </summary>
    private static string ParamName(LuaParameterInfo p) => p.IsParams ? "..." : LuaKeywords.Contains(p.Name) ? p.Name + "_" : p.Name;

    private static readonly HashSet<string> LuaKeywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil",
        "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    /// <summary>
    /// Maps a described type to one the editor knows. Array suffixes are peeled off one at a time
    /// and put back, so an array of a bound class becomes its bound name plus [], and an array of
    /// an unbound type becomes any[].
    /// </summary>
    private static string LuaType(string? type, Dictionary<string, string> names)
    {
        if (type is null)
            return "any";
        if (type.EndsWith("[]", StringComparison.Ordinal))
            return LuaType(type[..^2], names) + "[]";
        return type switch
        {
            "string" or "boolean" or "number" or "integer" or "any" or "table" or "function" => type,
            _ => names.TryGetValue(type, out var n) ? n : "any",
        };
    }

    private static string? OperatorName(string metamethod) => metamethod switch
    {
        "__add" => "add",
        "__sub" => "sub",
        "__mul" => "mul",
        "__div" => "div",
        "__unm" => "unm",
        _ => null,
    };

    /// <summary>
    /// Kept by hand, so a change to the module's functions must be repeated here. The closing
    /// quotes set the indentation that is stripped from each line, and the blank line before them
    /// gives the text its final newline.
    /// </summary>
    private const string RapidJson = """
        ---@meta rapidjson
        -- The built-in JSON module: `local rapidjson = require 'rapidjson'`.

        ---@class rapidjson
        ---@field null userdata  the value that stands for JSON null inside tables
        local rapidjson = {}

        ---Decodes JSON text; raises an error with the position for invalid text.
        ---@param text string
        ---@return any
        function rapidjson.decode(text) end

        ---Encodes a value as JSON text.
        ---@param value any
        ---@param options? { pretty?: boolean, sort_keys?: boolean, empty_table_as_array?: boolean }
        ---@return string
        function rapidjson.encode(value, options) end

        ---Reads and decodes a JSON file; on a file that cannot be read returns nil and the reason.
        ---@param path string
        ---@return any value
        ---@return string? err
        function rapidjson.load(path) end

        ---Encodes a value and writes it to a file.
        ---@param value any
        ---@param path string
        ---@param options? { pretty?: boolean, sort_keys?: boolean, empty_table_as_array?: boolean }
        function rapidjson.dump(value, path, options) end

        ---Marks a table as a JSON object (also when empty).
        ---@param t? table
        ---@return table
        function rapidjson.object(t) end

        ---Marks a table as a JSON array (also when empty).
        ---@param t? table
        ---@return table
        function rapidjson.array(t) end

        return rapidjson

        """;
}
