/*
 * Inspects the scripts' frames, variables and values for a debugger client and changes them on
 * request. StackTrace gives out frame ids, Scopes turns a frame id into scope references, and
 * Variables lists a reference's children, giving further references to those that can be expanded;
 * SetVariable writes through the same references. Evaluate, SetVariable, conditions and log points
 * all go through Run, which compiles code with the frame's names in scope. Ids are positions in
 * the shared handles and frames lists, so none may be used after ReleaseHandles has emptied them.
 * Values pass over the stack of ExecutionState or of the inspected thread, and each method must
 * leave those stacks balanced.
 */
using System.Globalization;
using System.Text;
using Kesta.Lua.Binding;
using Kesta.Lua.Native;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua.Debugging;

public sealed unsafe partial class LuaDebugger
{
    /// <summary>
    /// Locals and Upvalues handles use Thread and Level, Value handles use only Ref, and Globals
    /// handles use none of them.
    /// </summary>
    private enum HandleKind { Locals, Upvalues, Globals, Value }

    private readonly record struct Handle(HandleKind Kind, nint Thread, int Level, int Ref);

    // Valid while stopped: frame and variable ids are indexes (+1) into these, dropped at every resume.
    private readonly List<Handle> handles = [];
    private readonly List<(nint Thread, int Level)> frames = [];

    /// <summary>Entries shown of one table; the rest is summarised in one line.</summary>
    public const int MaxChildren = 500;

    /// <summary>
    /// Only Value handles own a registry reference. The registry is shared by all threads of a
    /// state, so references made on a coroutine can be dropped through the main state. Numbering
    /// starts again at 1 afterwards.
    /// </summary>
    private void ReleaseHandles()
    {
        foreach (var h in handles)
        {
            if (h.Kind == HandleKind.Value)
                luaL_unref(mainState, LUA_REGISTRYINDEX, h.Ref);
        }
        handles.Clear();
        frames.Clear();
    }

    /// <summary>The error and traceback of the current stop when it is an exception, else null.</summary>
    public LuaStop? CurrentStop => currentStop;

    /// <summary>
    /// Option strings for lua_getinfo, zero-terminated as C expects: S fills the source and kind, l
    /// the current line, n the name. An f pushes the function itself, and a leading &gt; takes the
    /// function from the top of the stack instead of from a frame.
    /// </summary>
    private static readonly byte[] InfoSln = "Sln\0"u8.ToArray();
    private static readonly byte[] InfoF = "f\0"u8.ToArray();
    private static readonly byte[] InfoFunctionS = ">S\0"u8.ToArray();

    /// <summary>The frames of a thread, innermost first.</summary>
    public IReadOnlyList<LuaStackFrame> StackTrace(int threadId)
    {
        var list = new List<LuaStackFrame>();
        nint T = ThreadOf(threadId);
        if (T == 0)
            return list;
        // At an error the innermost frames are the raise itself (error, the message handler): the script's line comes first.
        bool skipHost = T == stoppedState && currentStop?.Reason == "exception";
        bool previousHost = false;
        LuaDebugRecord ar;
        // Level 0 is the running function and higher levels are its callers; lua_getstack returns
        // 0 past the outermost one.
        for (int level = 0; lua_getstack(T, level, &ar) != 0; level++)
        {
            fixed (byte* what = InfoSln)
                lua_getinfo(T, what, &ar);
            // C functions and Lua sources for which ModuleName gives null are both treated as host
            // frames.
            string? module = ar.What[0] == (byte)'C' ? null : ModuleName(ar.Source);
            if (module is null)
            {
                // A run of host frames is shown as one entry carrying the level of its innermost
                // frame. Levels C, C, Lua, C, Lua list as [host], Lua, [host], Lua; at an
                // exception the leading [host] is left out too.
                if (!skipHost && !previousHost)
                    list.Add(new LuaStackFrame(FrameId(T, level), "[host]", null, 0));
                previousHost = true;
                continue;
            }
            skipHost = false;
            previousHost = false;
            // The name is taken from the call site if Lua knows one, then from a global holding
            // the function, then from the kind: a main chunk, or a function told apart by the line
            // that defines it.
            string name = FromUtf8(ar.Name) ?? GlobalNameOf(T, level)
                ?? (ar.What[0] == (byte)'m' ? "main chunk" : $"function <{module}:{ar.LineDefined}>");
            list.Add(new LuaStackFrame(FrameId(T, level), name, module, ar.CurrentLine));
        }
        return list;
    }

    /// <summary>The global a frame's function is stored in: a hook the host called has no calling name of its own.</summary>
    private static string? GlobalNameOf(nint T, int level)
    {
        LuaDebugRecord ar;
        if (lua_getstack(T, level, &ar) == 0)
            return null;
        // This pushes the frame's function at slot f; the globals table follows at f + 1, and
        // lua_next keeps its key and value above that.
        fixed (byte* what = InfoF)
            lua_getinfo(T, what, &ar);
        int f = lua_gettop(T);
        string? found = null;
        lua_pushglobaltable(T);
        lua_pushnil(T);
        while (lua_next(T, f + 1) != 0)
        {
            // Raw equality compares the functions themselves without running a metamethod. Only
            // string keys can serve as a name.
            if (lua_type(T, -2) == LUA_TSTRING && lua_rawequal(T, -1, f) != 0)
            {
                found = ToManagedString(T, -2);
                lua_pop(T, 2);
                break;
            }
            // Only the value is popped, because lua_next needs the key to find the next entry.
            lua_pop(T, 1);
        }
        // Going back to f - 1 also removes the function and the globals table, so the inspected
        // thread's stack ends as it began.
        lua_settop(T, f - 1);
        return found;
    }

    /// <summary>
    /// The same thread and level get the same id until the lists are cleared, so asking for the
    /// trace twice does not change ids. The first frame, at index 0, gets id 1.
    /// </summary>
    private int FrameId(nint thread, int level)
    {
        int i = frames.IndexOf((thread, level));
        if (i < 0)
        {
            frames.Add((thread, level));
            i = frames.Count - 1;
        }
        return i + 1;
    }

    /// <summary>
    /// An unknown id becomes thread 0, which callers read as "no frame".
    /// </summary>
    private (nint Thread, int Level) Frame(int frameId) =>
        frameId >= 1 && frameId <= frames.Count ? frames[frameId - 1] : (0, 0);

    /// <summary>The scopes of a frame: its locals and upvalues (Lua frames only) and the globals.</summary>
    public IReadOnlyList<(string Name, int Reference)> Scopes(int frameId)
    {
        var (T, level) = Frame(frameId);
        var list = new List<(string, int)>();
        LuaDebugRecord ar;
        if (T != 0 && lua_getstack(T, level, &ar) != 0)
        {
            // The frame's kind is needed here because a C function gets no Locals or Upvalues
            // scope.
            fixed (byte* what = InfoSln)
                lua_getinfo(T, what, &ar);
            if (ar.What[0] != (byte)'C')
            {
                list.Add(("Locals", NewHandle(new Handle(HandleKind.Locals, T, level, 0))));
                list.Add(("Upvalues", NewHandle(new Handle(HandleKind.Upvalues, T, level, 0))));
            }
        }
        // Globals are offered even when the frame id is unknown or the frame is a C function.
        list.Add(("Globals", NewHandle(new Handle(HandleKind.Globals, 0, 0, 0))));
        return list;
    }

    /// <summary>
    /// The count after adding is the index plus one, which leaves 0 free to mean "cannot be
    /// expanded".
    /// </summary>
    private int NewHandle(Handle h)
    {
        handles.Add(h);
        return handles.Count;
    }

    /// <summary>
    /// While stopped, temporary values are pushed on the thread that stopped; otherwise the main
    /// thread is used.
    /// </summary>
    private nint ExecutionState => IsStopped ? stoppedState : mainState;

    /// <summary>The children of a scope, a table or a host object.</summary>
    public IReadOnlyList<LuaVariable> Variables(int reference)
    {
        var list = new List<LuaVariable>();
        // An unknown reference gives an empty list, whereas SetVariable throws for one.
        if (reference < 1 || reference > handles.Count)
            return list;
        var h = handles[reference - 1];
        nint S = ExecutionState;
        int top = lua_gettop(S);
        lua_checkstack(S, 8);
        try
        {
            switch (h.Kind)
            {
                case HandleKind.Locals:
                    // Describe may leave the pushed value where it is: the finally block drops
                    // everything above top at once.
                    foreach (var (name, _) in Locals(h.Thread, h.Level))
                        list.Add(Describe(S, PushLocal(S, h.Thread, h.Level, name), name));
                    break;
                case HandleKind.Upvalues:
                    foreach (var (name, n) in Upvalues(h.Thread, h.Level))
                        list.Add(Describe(S, PushUpvalue(S, h.Thread, h.Level, n), name));
                    break;
                case HandleKind.Globals:
                    lua_pushglobaltable(S);
                    TableChildren(S, lua_gettop(S), list);
                    // TableChildren puts number keys first in numeric order; this sorts everything
                    // again by shown name, so here "[10]" comes before "[2]".
                    list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
                    break;
                case HandleKind.Value:
                    lua_rawgeti(S, LUA_REGISTRYINDEX, h.Ref);
                    int v = lua_gettop(S);
                    // Value handles are made only for tables and for host objects with bound
                    // members, so whatever is not a table is read as a host object.
                    if (lua_type(S, v) == LUA_TTABLE)
                        TableChildren(S, v, list);
                    else
                        HostMembers(S, v, list);
                    break;
            }
        }
        finally
        {
            lua_settop(S, top);
        }
        return list;
    }

    /// <summary>The named locals of a frame (temporaries left out), the innermost of each name.</summary>
    private static List<(string Name, int Index)> Locals(nint T, int level)
    {
        var found = new List<(string, int)>();
        LuaDebugRecord ar;
        if (lua_getstack(T, level, &ar) == 0)
            return found;
        // Local numbers start at 1, and lua_getlocal returns null, pushing nothing, after the last
        // one.
        for (int n = 1; ; n++)
        {
            byte* name = lua_getlocal(T, &ar, n);
            if (name == null)
                break;
            // lua_getlocal also pushes the value; only the name is wanted here.
            lua_pop(T, 1);
            if (name[0] == (byte)'(')
                continue;
            string s = FromUtf8(name)!;
            // A later local of the same name hides the earlier one. In "local x = 1; do local x =
            // 2" the list first holds x at 1, then only x at 2.
            found.RemoveAll(f => f.Item1 == s);
            found.Add((s, n));
        }
        return found;
    }

    private static List<(string Name, int Index)> Upvalues(nint T, int level)
    {
        var found = new List<(string, int)>();
        LuaDebugRecord ar;
        if (lua_getstack(T, level, &ar) == 0)
            return found;
        // Upvalues belong to the function and not to the frame, so the function is pushed first
        // and queried at slot f.
        fixed (byte* what = InfoF)
            lua_getinfo(T, what, &ar);
        int f = lua_gettop(T);
        for (int n = 1; ; n++)
        {
            byte* name = lua_getupvalue(T, f, n);
            if (name == null)
                break;
            lua_pop(T, 1);
            string s = FromUtf8(name)!;
            // _ENV is how Lua code reaches its globals, which have a scope of their own.
            if (s != "_ENV")
                found.Add((s, n));
        }
        lua_settop(T, f - 1);
        return found;
    }

    /// <summary>Pushes the local named <paramref name="name"/> (the innermost) of a frame onto S; returns its index.</summary>
    private static int PushLocal(nint S, nint T, int level, string name)
    {
        LuaDebugRecord ar;
        // FindLast gives a default tuple when nothing matches, so index 0 means "no such local",
        // since real indexes start at 1. Nil is pushed in that case, so that exactly one value
        // lands on S either way.
        int index = Locals(T, level).FindLast(l => l.Name == name).Index;
        if (index == 0 || lua_getstack(T, level, &ar) == 0)
            lua_pushnil(S);
        else
        {
            lua_getlocal(T, &ar, index);
            if (T != S)
                lua_xmove(T, S, 1);
        }
        return lua_gettop(S);
    }

    private static int PushUpvalue(nint S, nint T, int level, int n)
    {
        LuaDebugRecord ar;
        if (lua_getstack(T, level, &ar) == 0)
        {
            // Nil stands in for a frame that is gone, because Run relies on one pushed value per
            // name.
            lua_pushnil(S);
            return lua_gettop(S);
        }
        fixed (byte* what = InfoF)
            lua_getinfo(T, what, &ar);
        // The value lands above the function, so removing slot -2 leaves only the value, which is
        // then moved to S if the threads differ.
        lua_getupvalue(T, -1, n);
        lua_remove(T, -2);
        if (T != S)
            lua_xmove(T, S, 1);
        return lua_gettop(S);
    }

    private void TableChildren(nint S, int table, List<LuaVariable> list)
    {
        var numbered = new List<(double Key, LuaVariable Var)>();
        var named = new List<LuaVariable>();
        int count = 0;
        lua_pushnil(S);
        while (lua_next(S, table) != 0)
        {
            // The 501st entry stops the walk, and both its key and value are popped. Lua's table
            // order is unspecified, so the 500 shown are the first ones met, not the lowest keys.
            if (++count > MaxChildren)
            {
                lua_pop(S, 2);
                break;
            }
            int value = lua_gettop(S);
            int keyType = lua_type(S, value - 1);
            if (keyType == LUA_TNUMBER)
            {
                double k = lua_tonumberx(S, value - 1, null);
                numbered.Add((k, Describe(S, value, "[" + NumberText(S, value - 1) + "]")));
            }
            else
            {
                // A key that is neither number nor string is shown by its description in brackets,
                // such as "[true]".
                string key = keyType == LUA_TSTRING ? ToManagedString(S, value - 1) : "[" + Describe(S, value - 1, "").Value + "]";
                named.Add(Describe(S, value, key));
            }
            // Drops the value and anything above it but keeps the key, which the next lua_next
            // call consumes.
            lua_settop(S, value - 1);
        }
        // Sorting by the number puts [2] before [10], which sorting by text would reverse.
        numbered.Sort((a, b) => a.Key.CompareTo(b.Key));
        list.AddRange(numbered.Select(n => n.Var));
        named.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        list.AddRange(named);
        if (count > MaxChildren)
            list.Add(new LuaVariable("…", "more than " + MaxChildren + " entries", "", 0));
    }

    /// <summary>The bound instance members of a host object (its class's and its bound bases'), read as scripts read them.</summary>
    private void HostMembers(nint S, int value, List<LuaVariable> list)
    {
        // Userdata that yields no host object has no children to show.
        object? o = env.ToObject(S, value);
        if (o is null)
            return;
        foreach (string member in BoundMembers(o.GetType()))
        {
            int top = lua_gettop(S);
            // Members are read through the "get" helper under lua_pcall, so a getter that fails
            // becomes an "error" entry and the remaining members are still listed.
            PushHelper(S, "get");
            lua_pushvalue(S, value);
            PushString(S, member);
            if (lua_pcall(S, 2, 1, 0) == LUA_OK)
                list.Add(Describe(S, lua_gettop(S), member));
            else
                list.Add(new LuaVariable(member, "(error: " + ErrorText(S, -1) + ")", "error", 0));
            lua_settop(S, top);
        }
    }

    private IEnumerable<string> BoundMembers(Type type)
    {
        // The walk goes from the object's own type up to its bases, so a name bound in several
        // classes is listed once, at the most derived class that can read it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            // A type without a binding is skipped, but its bases are still searched.
            if (env.Bindings.Find(t) is not { } c)
                continue;
            foreach (var (name, kind, isStatic) in c.Order)
            {
                // seen.Add has to stay last: a member that cannot be read in a derived class then
                // does not hide a readable one of that name in a base.
                if (!isStatic && kind is LuaMemberKind.Property or LuaMemberKind.Field
                    && c.Properties.TryGetValue(name, out var p) && p.Getter is not null && seen.Add(name))
                    yield return name;
            }
        }
    }

    private void PushHelper(nint S, string name)
    {
        // Pushes the helpers table, swaps the name for the function stored under it and removes
        // the table, for a net gain of one slot.
        lua_rawgeti(S, LUA_REGISTRYINDEX, helpersRef);
        PushString(S, name);
        lua_rawget(S, -2);
        lua_remove(S, -2);
    }

    private static string ErrorText(nint S, int idx) =>
        lua_type(S, idx) == LUA_TSTRING ? ToManagedString(S, idx) : "(error object is a " + LuaEnvironment.TypeName(lua_type(S, idx)) + " value)";

    private static string NumberText(nint S, int idx)
    {
        if (lua_isinteger(S, idx) != 0)
            return lua_tointegerx(S, idx, null).ToString(CultureInfo.InvariantCulture);
        double d = lua_tonumberx(S, idx, null);
        if (double.IsNaN(d))
            return d < 0 ? "-nan" : "nan";
        if (double.IsInfinity(d))
            return d > 0 ? "inf" : "-inf";
        // A float must not look like an integer: 3.0 formats as "3" and becomes "3.0", while 0.5
        // and 1E+20 already show what they are and stay as they are.
        string text = d.ToString("G14", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }

    /// <summary>A value as shown: strings quoted, tables and host objects expandable (a handle is made for them).</summary>
    private LuaVariable Describe(nint S, int idx, string name)
    {
        int type = lua_type(S, idx);
        switch (type)
        {
            case LUA_TNIL:
                return new LuaVariable(name, "nil", "nil", 0);
            case LUA_TBOOLEAN:
                return new LuaVariable(name, lua_toboolean(S, idx) != 0 ? "true" : "false", "boolean", 0);
            case LUA_TNUMBER:
                return new LuaVariable(name, NumberText(S, idx), "number", 0);
            case LUA_TSTRING:
                return new LuaVariable(name, Quote(ToManagedString(S, idx)), "string", 0);
            case LUA_TTABLE:
            {
                // The raw length does not run a __len metamethod, so showing a table runs no
                // script code. A length of 0 is left out of the text.
                nuint length = lua_rawlen(S, idx);
                string text = $"table: 0x{(nint)lua_topointer(S, idx):x}" + (length > 0 ? $" [{length}]" : "");
                return new LuaVariable(name, text, "table", ValueHandle(S, idx));
            }
            case LUA_TFUNCTION:
            {
                LuaDebugRecord ar;
                // The > option pops the function it examines, so a copy is pushed to keep the
                // value at idx and the stack level.
                lua_pushvalue(S, idx);
                fixed (byte* what = InfoFunctionS)
                    lua_getinfo(S, what, &ar);
                string? module = ar.What[0] == (byte)'C' ? null : ModuleName(ar.Source);
                return new LuaVariable(name, module is null ? "function [host]" : $"function {module}:{ar.LineDefined}", "function", 0);
            }
            case LUA_TUSERDATA:
            {
                object? o = env.ToObject(S, idx);
                if (o is null)
                    return new LuaVariable(name, "userdata", "userdata", 0);
                var binding = BindingOf(o.GetType());
                string typeName = binding?.Name ?? o.GetType().Name;
                string text;
                try
                {
                    // ToString is host code and may throw; catching that here keeps one object
                    // from spoiling the whole listing.
                    text = o.ToString() ?? typeName;
                }
                catch (Exception e)
                {
                    text = typeName + " (" + e.GetType().Name + ")";
                }
                // A type that does not override ToString returns its full name, which is replaced
                // by the shorter bound name.
                if (text == o.GetType().FullName)
                    text = typeName;
                // An object without readable bound members gets reference 0, so no registry
                // reference is taken for it.
                bool expandable = BoundMembers(o.GetType()).Any();
                return new LuaVariable(name, text, typeName, expandable ? ValueHandle(S, idx) : 0);
            }
            case LUA_TTHREAD:
                return new LuaVariable(name, $"thread: 0x{(nint)lua_topointer(S, idx):x}", "thread", 0);
            default:
                return new LuaVariable(name, LuaEnvironment.TypeName(type), LuaEnvironment.TypeName(type), 0);
        }
    }

    /// <summary>
    /// The nearest bound class wins: an object of an unbound subclass is shown under the name of
    /// its closest bound base.
    /// </summary>
    private LuaClassBinding? BindingOf(Type type)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (env.Bindings.Find(t) is { } c)
                return c;
        }
        return null;
    }

    private int ValueHandle(nint S, int idx)
    {
        // Only while stopped: a handle's registry reference is dropped at the resume.
        if (!IsStopped)
            return 0;
        // luaL_ref pops what it stores, hence the copy. Each call takes a new reference, even for
        // a value that already has one, and ReleaseHandles drops them.
        lua_pushvalue(S, idx);
        int r = luaL_ref(S, LUA_REGISTRYINDEX);
        return NewHandle(new Handle(HandleKind.Value, 0, 0, r));
    }

    internal static string Quote(string s)
    {
        var b = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    // Other control characters become a backslash and their decimal code, so
                    // character 1 is written \1.
                    if (c < ' ')
                        b.Append("\\").Append(((int)c).ToString(CultureInfo.InvariantCulture));
                    else
                        b.Append(c);
                    break;
            }
        }
        return b.Append('"').ToString();
    }

    /// <summary>
    /// Evaluates an expression (or runs a statement) in a frame: its locals and upvalues are visible by name and
    /// assignments to them change them; other names are globals. Without a frame, in the globals.
    /// </summary>
    public LuaVariable Evaluate(string expression, int? frameId = null)
    {
        ArgumentNullException.ThrowIfNull(expression);
        nint S = ExecutionState;
        // A given frame id is used as it is, and an unknown one leaves only the globals. Without
        // an id, a stopped debugger uses the innermost script frame, and a running one only the
        // globals.
        var (T, level) = frameId is int id ? Frame(id) : IsStopped ? (stoppedState, FirstScriptLevel(stoppedState)) : (0, 0);
        int top = lua_gettop(S);
        try
        {
            // Compile and runtime errors come back as a variable of type "error" instead of an
            // exception.
            if (!Run(S, T, level, expression, out string? error))
                return new LuaVariable("error", error!, "error", 0);
            // Only the first result is shown, so "1, 2" gives 1. A call that returns nothing, or
            // an assignment, gives an empty result.
            int n = lua_gettop(S) - top;
            return n == 0 ? new LuaVariable("result", "", "", 0) : Describe(S, top + 1, "result");
        }
        finally
        {
            lua_settop(S, top);
        }
    }

    /// <summary>Assigns a new value (an expression evaluated in the frame) to a child of a scope, table or host object.</summary>
    public LuaVariable SetVariable(int reference, string name, string valueExpression)
    {
        if (reference < 1 || reference > handles.Count)
            throw new ArgumentException("no such variable container", nameof(reference));
        var h = handles[reference - 1];
        nint S = ExecutionState;
        int top = lua_gettop(S);
        try
        {
            // A new local or upvalue is evaluated in the frame it belongs to; for globals, tables
            // and host objects the innermost script frame is used while stopped.
            var (T, level) = h.Kind is HandleKind.Locals or HandleKind.Upvalues ? (h.Thread, h.Level)
                : IsStopped ? (stoppedState, FirstScriptLevel(stoppedState)) : (0, 0);
            if (!Run(S, T, level, valueExpression, out string? error))
                throw new InvalidOperationException(error);
            // Leaves exactly one value at top + 1: extra results are cut off, and nil fills in if
            // there was none.
            lua_settop(S, top + 1);
            int v = top + 1;
            LuaDebugRecord ar;
            switch (h.Kind)
            {
                case HandleKind.Locals:
                    int index = Locals(h.Thread, h.Level).FindLast(l => l.Name == name).Index;
                    if (index == 0 || lua_getstack(h.Thread, h.Level, &ar) == 0)
                        throw new InvalidOperationException("no local named " + name);
                    // lua_setlocal pops the value it assigns from the frame's own thread, so a
                    // copy is moved there and slot v stays for Describe.
                    lua_pushvalue(S, v);
                    if (h.Thread != S)
                        lua_xmove(S, h.Thread, 1);
                    lua_setlocal(h.Thread, &ar, index);
                    break;
                case HandleKind.Upvalues:
                    int n = Upvalues(h.Thread, h.Level).Find(u => u.Name == name).Index;
                    if (n == 0 || lua_getstack(h.Thread, h.Level, &ar) == 0)
                        throw new InvalidOperationException("no upvalue named " + name);
                    // The function must be pushed before the value: lua_setupvalue expects the
                    // value on top and the function at -2. It pops only the value, so the function
                    // is popped afterwards.
                    fixed (byte* what = InfoF)
                        lua_getinfo(h.Thread, what, &ar);
                    lua_pushvalue(S, v);
                    if (h.Thread != S)
                        lua_xmove(S, h.Thread, 1);
                    lua_setupvalue(h.Thread, -2, n);
                    lua_pop(h.Thread, 1);
                    break;
                case HandleKind.Globals:
                    lua_pushglobaltable(S);
                    PushKey(S, name);
                    lua_pushvalue(S, v);
                    // A raw write stores straight into the globals table without running a
                    // __newindex metamethod.
                    lua_rawset(S, -3);
                    break;
                case HandleKind.Value:
                    // The "set" helper gets the container, the key and the value, for tables and
                    // host objects alike. A failure inside it is rethrown with Lua's message.
                    PushHelper(S, "set");
                    lua_rawgeti(S, LUA_REGISTRYINDEX, h.Ref);
                    PushKey(S, name);
                    lua_pushvalue(S, v);
                    if (lua_pcall(S, 3, 0, 0) != LUA_OK)
                        throw new InvalidOperationException(ErrorText(S, -1));
                    break;
            }
            // Shows the value that was assigned; it is not read back from its container.
            return Describe(S, v, name);
        }
        finally
        {
            lua_settop(S, top);
        }
    }

    // A child's name as shown: "[3]" is the integer key 3; anything else is a string key.
    private static void PushKey(nint S, string name)
    {
        if (name.Length > 2 && name[0] == '[' && name[^1] == ']'
            && long.TryParse(name.AsSpan(1, name.Length - 2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long k))
            lua_pushinteger(S, k);
        else
            PushString(S, name);
    }

    /// <summary>
    /// Finds the innermost level whose source ModuleName recognises, skipping C functions, and
    /// falls back to 0 if there is none.
    /// </summary>
    private static int FirstScriptLevel(nint T)
    {
        LuaDebugRecord ar;
        for (int level = 0; lua_getstack(T, level, &ar) != 0; level++)
        {
            fixed (byte* what = InfoSln)
                lua_getinfo(T, what, &ar);
            if (ar.What[0] != (byte)'C' && ModuleName(ar.Source) is not null)
                return level;
        }
        return 0;
    }

    /// <summary>
    /// Evaluates in level 0 of L, the running function. A failed evaluation is reported apart from
    /// a false one, so the caller can tell them apart.
    /// </summary>
    private (bool Ok, bool Truthy, string? Error) EvaluateCondition(nint L, string condition)
    {
        int top = lua_gettop(L);
        lua_checkstack(L, 8);
        try
        {
            if (!Run(L, L, 0, condition, out string? error))
                return (false, false, error);
            // Lua counts only nil and false as false, so a condition giving 0 holds. A condition
            // that leaves no result does not hold.
            bool truthy = lua_gettop(L) > top && lua_toboolean(L, top + 1) != 0;
            return (true, truthy, null);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>A log point's text with each {expression} replaced by its value (strings without quotes).</summary>
    private string Interpolate(nint L, string message)
    {
        var b = new StringBuilder();
        int i = 0;
        while (i < message.Length)
        {
            int open = message.IndexOf('{', i);
            // An expression ends at the first closing brace after its opening one. If either brace
            // is missing, the rest of the message is copied unchanged.
            int close = open < 0 ? -1 : message.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                b.Append(message, i, message.Length - i);
                break;
            }
            b.Append(message, i, open - i);
            string expression = message[(open + 1)..close];
            int top = lua_gettop(L);
            lua_checkstack(L, 8);
            // With x = 3, "x={x}" becomes "x=3". An error is written in braces in place of the
            // value, and the rest of the message is still processed.
            if (!Run(L, L, 0, expression, out string? error))
                b.Append('{').Append(error).Append('}');
            else if (lua_gettop(L) > top)
                b.Append(lua_type(L, top + 1) == LUA_TSTRING ? ToManagedString(L, top + 1) : Describe(L, top + 1, "").Value);
            else
                b.Append("nil");
            lua_settop(L, top);
            i = close + 1;
        }
        return b.ToString();
    }

    /// <summary>Names a chunk can declare as locals: Lua allows 200 in one function.</summary>
    private const int MaxFrameNames = 180;

    /// <summary>
    /// Compiles <paramref name="code"/> ("return code" first, then as a statement) with the frame's names in scope,
    /// runs it on <paramref name="S"/> and leaves its results above the stack's top; assignments to the frame's
    /// locals and upvalues are written back.
    /// </summary>
    /// <remarks>
    /// The frame's upvalues and locals become locals of the chunk, declared first and given the frame's values
    /// (<c>local a, b = ...</c>), so a name whose value is nil is still the frame's and not a global of that name. A
    /// statement also returns them at its end, and those that changed are written back to the frame.
    /// </remarks>
    private bool Run(nint S, nint T, int level, string code, out string? error)
    {
        error = null;
        int top = lua_gettop(S);
        var locals = T == 0 ? [] : Locals(T, level);
        // A local hides an upvalue of the same name, so that upvalue is neither declared nor
        // written back.
        var upvalues = T == 0 ? [] : Upvalues(T, level).Where(u => !locals.Exists(l => l.Name == u.Name)).ToList();
        // With too many names, say 150 locals and 40 upvalues, none are declared: the code still
        // runs, but sees only globals.
        if (locals.Count + upvalues.Count > MaxFrameNames)
        {
            locals = [];
            upvalues = [];
        }
        // Upvalues come before locals here, in the pushes below and in WriteBack; values are
        // matched to names by position alone, so the three must agree.
        var names = upvalues.Select(u => u.Name).Concat(locals.Select(l => l.Name)).ToList();
        string declare = names.Count == 0 ? "" : "local " + string.Join(", ", names) + " = ...; ";
        bool writeBack = false;
        // "x + 1" compiles after "return", while "x = 5" does not and goes on to the statement
        // forms. A failed load leaves its message on the stack, so it is cleared before the next
        // try.
        if (!TryLoad(S, declare + "return " + code))
        {
            lua_settop(S, top);
            // For upvalue u and local x, "x = 5" becomes "local u, x = ...; x = 5", then "return
            // u, x" on a line of its own, so that a comment ending the code cannot swallow it.
            writeBack = names.Count > 0 && TryLoad(S, declare + code + "\nreturn " + string.Join(", ", names));
            if (!writeBack)
            {
                lua_settop(S, top);
                // The last try leaves out the added return, for code that ends in its own return
                // or when there are no names. Such code keeps its own results, and nothing is
                // written back.
                if (!TryLoad(S, declare + code))
                {
                    error = ErrorText(S, -1);
                    lua_settop(S, top);
                    return false;
                }
            }
        }
        // One slot per name is needed for the arguments, which can exceed the free slots Lua
        // guarantees by default.
        lua_checkstack(S, names.Count + 8);
        foreach (var (_, n) in upvalues)
            PushUpvalue(S, T, level, n);
        foreach (var (name, _) in locals)
            PushLocal(S, T, level, name);
        if (lua_pcall(S, names.Count, LUA_MULTRET, 0) != LUA_OK)
        {
            error = ErrorText(S, -1);
            lua_settop(S, top);
            return false;
        }
        if (writeBack)
        {
            // The results are the final values of the names and not an answer to show, so they are
            // dropped once written back and the caller finds nothing above top.
            WriteBack(S, top + 1, T, level, upvalues, locals);
            lua_settop(S, top);
        }
        return true;
    }

    /// <summary>
    /// Lua shows a chunk name that starts with = without that sign, so messages begin with
    /// "(eval)". Whether it loads or not, one value is left on the stack: the function or the
    /// message.
    /// </summary>
    private static bool TryLoad(nint S, string text) =>
        LuaEnvironment.LoadBuffer(S, Encoding.UTF8.GetBytes(text), "=(eval)") == LUA_OK;

    /// <summary>The statement's final values of the frame's names (from <paramref name="first"/> on): those that changed go back.</summary>
    private static void WriteBack(nint S, int first, nint T, int level, List<(string Name, int Index)> upvalues, List<(string Name, int Index)> locals)
    {
        LuaDebugRecord ar;
        int i = first;
        foreach (var (_, n) in upvalues)
        {
            // Compares the frame's current value with the final one and pops it again, so a name
            // the code left alone is not assigned.
            PushUpvalue(S, T, level, n);
            bool same = lua_rawequal(S, -1, i) != 0;
            lua_pop(S, 1);
            if (!same && lua_getstack(T, level, &ar) != 0)
            {
                fixed (byte* what = InfoF)
                    lua_getinfo(T, what, &ar);
                // The function is already on T, so the copied value lands above it as
                // lua_setupvalue requires. Slot i itself stays in place.
                lua_pushvalue(S, i);
                if (T != S)
                    lua_xmove(S, T, 1);
                lua_setupvalue(T, -2, n);
                lua_pop(T, 1);
            }
            // Advances for unchanged names too, since each name has its own result slot; the
            // locals carry on where the upvalues stop.
            i++;
        }
        foreach (var (name, n) in locals)
        {
            PushLocal(S, T, level, name);
            bool same = lua_rawequal(S, -1, i) != 0;
            lua_pop(S, 1);
            if (!same && lua_getstack(T, level, &ar) != 0)
            {
                lua_pushvalue(S, i);
                if (T != S)
                    lua_xmove(S, T, 1);
                // Pops the copied value from T, so no further clean-up is needed, unlike for
                // upvalues, where the function remains.
                lua_setlocal(T, &ar, n);
            }
            i++;
        }
    }
}
