/*
 * Makes bound host classes reachable from Lua while the environment is constructed. For each
 * binding, BindClasses registers an instance metatable, which is later attached to pushed
 * userdata, and builds a class table for static members, enum values and construction, which it
 * stores under the global namespace table. Members are represented in Lua by integer callable IDs,
 * either kept in getter and setter tables or captured by closures. The helpers share one Lua stack
 * and address tables by absolute index, so each must leave the stack as its caller expects.
 */
using System.Collections;
using Kesta.Lua.Binding;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

public sealed unsafe partial class LuaEnvironment
{
    // Builds the namespace table, one class table and one metatable per bound type.
    private void BindClasses()
    {
        nint L = mainState;
        lua_createtable(L, 0, 16);
        int ns = lua_gettop(L);
        foreach (LuaClassBinding c in Bindings.Classes)
        {
            // BuildMetatable pops its table into the registry and PlaceInNamespace pops the class
            // table, so each pass ends with ns on top again.
            int mt = BuildMetatable(L, c);
            SetTypeMetatable(TypeId(c.Type), mt);
            BuildClassTable(L, c);
            PlaceInNamespace(L, ns, c.Name);
        }
        lua_pushglobaltable(L);
        PushString(L, NamespaceTable);
        lua_pushvalue(L, ns);
        lua_rawset(L, -3);
        lua_settop(L, ns - 1);
    }

    private static int TypeId(Type t) => LuaTypeIds.Get(t);

    // Bound base classes first, so that a derived class's own members win.
    private List<LuaClassBinding> Chain(LuaClassBinding c)
    {
        // If C derives from unbound B, which derives from bound A, the chain for C is A, C:
        // unbound links are skipped, and inserting at the front turns the upward walk into
        // base-first order.
        var chain = new List<LuaClassBinding>();
        for (Type? t = c.Type.BaseType; t != null; t = t.BaseType)
        {
            if (Bindings.Find(t) is { } b)
                chain.Insert(0, b);
        }
        chain.Add(c);
        return chain;
    }

    private int BuildMetatable(nint L, LuaClassBinding c)
    {
        List<LuaClassBinding> chain = Chain(c);
        bool isList = typeof(IList).IsAssignableFrom(c.Type);
        lua_createtable(L, 0, 12);
        int mt = lua_gettop(L);
        SetField(L, mt, "__name", c.Name);

        lua_createtable(L, 0, 8);
        int methods = lua_gettop(L);
        lua_createtable(L, 0, 8);
        int getters = lua_gettop(L);
        lua_createtable(L, 0, 8);
        int setters = lua_gettop(L);
        foreach (LuaClassBinding b in chain)
        {
            foreach (var (name, group) in b.Methods)
                SetClosure(L, methods, name, group.CallableId);
            foreach (var (name, p) in b.Properties)
            {
                // Both tables get an entry for each property. A missing accessor is replaced by a
                // refusal callable, so the name is still found here instead of reaching the list
                // or unknown-member fallback.
                SetId(L, getters, name, (p.Getter ?? p.ReadRefusal(b.Name, name)).Id);
                SetId(L, setters, name, (p.Setter ?? p.WriteRefusal(b.Name, name)).Id);
            }
        }
        // __index(methods, getters, fallback)
        lua_pushvalue(L, methods);
        lua_pushvalue(L, getters);
        // The closure takes exactly three upvalues, so a type without list access still needs a
        // nil in the third place.
        if (isList)
            lua_pushinteger(L, ObjectCallables.ListIndex.Id);
        else
            lua_pushnil(L);
        lua_pushcclosure(L, LuaBuiltins.Index, 3);
        SetFieldTop(L, mt, "__index");
        lua_pushvalue(L, setters);
        lua_pushinteger(L, isList ? ObjectCallables.ListNewIndex.Id : c.UnknownSetter.Id);
        lua_pushcclosure(L, LuaBuiltins.NewIndex, 2);
        SetFieldTop(L, mt, "__newindex");
        // Drops the three lookup tables from the stack; the closures keep them alive as upvalues.
        lua_settop(L, mt);

        // Inline value copies own nothing on the host side; objects and boxed values hold a handle.
        // A value type of unknown layout counts as boxed: the release call checks the userdata's kind anyway.
        if (!c.Type.IsValueType || c.ValueHoldsReferences != false)
            SetClosure(L, mt, "__gc", ObjectCallables.Gc.Id);
        if (isList)
            SetClosure(L, mt, "__len", ObjectCallables.Length.Id);
        if (c.ValueEq != null)
            SetClosure(L, mt, "__eq", c.ValueEq.Id);
        SetClosure(L, mt, "__tostring", (c.ValueToString ?? ObjectCallables.ToStringCallable).Id);
        // Runs after the defaults, so a bound metamethod such as __eq or __tostring replaces the
        // one set above.
        foreach (LuaClassBinding b in chain)
        {
            foreach (var (luaEvent, group) in b.Metamethods)
                SetClosure(L, mt, luaEvent, group.CallableId);
        }
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>
    /// Stores the bare ID, where SetClosure would store a callable function. The table index must
    /// be absolute, because the two pushes shift relative ones.
    /// </summary>
    private static void SetId(nint L, int table, string key, int id)
    {
        PushString(L, key);
        lua_pushinteger(L, id);
        lua_rawset(L, table);
    }

    // Leaves the class table on the stack.
    private static void BuildClassTable(nint L, LuaClassBinding c)
    {
        lua_createtable(L, 0, c.StaticMethods.Count + (c.EnumValues?.Count ?? 0));
        int cls = lua_gettop(L);
        foreach (var (name, group) in c.StaticMethods)
            SetClosure(L, cls, name, group.CallableId);
        if (c.EnumValues != null)
        {
            foreach (var (name, value) in c.EnumValues)
            {
                PushString(L, name);
                lua_pushinteger(L, value);
                lua_rawset(L, cls);
            }
        }
        lua_createtable(L, 0, 4);
        int mt = lua_gettop(L);
        SetField(L, mt, "__name", c.Name);
        // Static methods are raw fields of the class table, and Lua consults __index only for
        // absent keys, so the methods upvalue is just this empty table, addressed below as getters
        // - 1.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, c.StaticProperties.Count);
        int getters = lua_gettop(L);
        lua_createtable(L, 0, c.StaticProperties.Count);
        int setters = lua_gettop(L);
        foreach (var (name, p) in c.StaticProperties)
        {
            SetId(L, getters, name, (p.Getter ?? p.ReadRefusal(c.Name, name)).Id);
            SetId(L, setters, name, (p.Setter ?? p.WriteRefusal(c.Name, name)).Id);
        }
        lua_pushvalue(L, getters - 1);
        lua_pushvalue(L, getters);
        lua_pushnil(L);
        lua_pushcclosure(L, LuaBuiltins.Index, 3);
        SetFieldTop(L, mt, "__index");
        lua_pushvalue(L, setters);
        lua_pushinteger(L, c.UnknownSetter.Id);
        lua_pushcclosure(L, LuaBuiltins.NewIndex, 2);
        SetFieldTop(L, mt, "__newindex");
        lua_pushinteger(L, c.Constructors?.CallableId ?? c.NotConstructible.Id);
        lua_pushcclosure(L, LuaBuiltins.CallShifted, 1);
        SetFieldTop(L, mt, "__call");
        // Leaves the metatable on top for lua_setmetatable, which pops it and so leaves the class
        // table for PlaceInNamespace.
        lua_settop(L, mt);
        lua_setmetatable(L, cls);
    }

    // Pops the class table into ns["A"]["B"]...["Name"].
    private static void PlaceInNamespace(nint L, int ns, string dotted)
    {
        // For "A.B.C" the loop walks or creates A and then B, and C is set in B. A name without
        // dots skips the loop and goes straight into ns. A table already present is reused, so
        // classes sharing a prefix end up side by side.
        string[] parts = dotted.Split('.');
        lua_pushvalue(L, ns);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            PushString(L, parts[i]);
            if (lua_rawget(L, -2) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_createtable(L, 0, 4);
                PushString(L, parts[i]);
                lua_pushvalue(L, -2);
                lua_rawset(L, -4);
            }
            lua_remove(L, -2);
        }
        // stack: class table, parent
        PushString(L, parts[^1]);
        lua_pushvalue(L, -3);
        lua_rawset(L, -3);
        lua_pop(L, 2);
    }
}
