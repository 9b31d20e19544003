using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

public sealed unsafe partial class LuaEnvironment
{
    private readonly List<LuaLoader> loaders = new();

    /// <summary>
    /// Makes a module available to <c>require</c> without any file: <paramref name="opener"/> is a Lua C function
    /// (for example <see cref="LuaBuiltins.RapidJson"/>). Built-in modules are found before any loader.
    /// </summary>
    public void AddBuiltin(string name, nint opener)
    {
        nint L = CallState;
        PushPackageField(L, "preload");
        PushString(L, name);
        lua_pushcclosure(L, opener, 0);
        lua_rawset(L, -3);
        lua_pop(L, 2);
    }

    /// <summary>Adds a host loader; loaders are asked in the order added, after the built-in modules. Nothing else is asked.</summary>
    public void AddLoader(LuaLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loaders.Add(loader);
    }

    // Leaves package and package[field] on the stack.
    private static void PushPackageField(nint L, string field)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, "package");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        PushString(L, field);
        lua_rawget(L, -2);
    }

    // Scripts come only from built-in modules and the host's loaders: package.searchers becomes the preload searcher
    // and one searcher that asks every host loader. Lua's file and C-library searchers would load "./X.lua" or
    // "./X.so" from the working directory for a name the content lacks (package.loadlib is refused by the room).
    private void InitLoaders()
    {
        nint L = mainState;
        PushPackageField(L, "searchers");
        int searchers = lua_gettop(L);
        long n = (long)lua_rawlen(L, searchers);
        lua_pushinteger(L, HostSearcher.Instance.Id);
        lua_pushcclosure(L, LuaBuiltins.Call, 1);
        lua_rawseti(L, searchers, 2);
        for (long i = n; i >= 3; i--)
        {
            lua_pushnil(L);
            lua_rawseti(L, searchers, i);
        }
        lua_pop(L, 1);

        // The stack holds package alone now.
        foreach (string path in new[] { "path", "cpath" })
        {
            PushString(L, path);
            PushString(L, "");
            lua_rawset(L, -3);
        }
        lua_pop(L, 1);
    }

    private sealed class HostSearcher : LuaCallable
    {
        public static readonly HostSearcher Instance = new();

        public override int Invoke(LuaEnvironment env, nint L)
        {
            if (lua_type(L, 1) != LUA_TSTRING)
                throw new ScriptErrorException("module name must be a string");
            string module = ToManagedString(L, 1);
            foreach (LuaLoader loader in env.loaders)
            {
                string name = module;
                byte[]? bytes = loader(ref name);
                if (bytes is null)
                    continue;
                if (LoadBuffer(L, bytes, name) != LUA_OK)
                {
                    string message = TakeMessage(L);
                    throw new ScriptErrorException($"error loading module '{module}' from host loader:\n\t{message}");
                }
                PushString(L, name);
                return 2;
            }
            PushString(L, $"no host script '{module}'");
            return 1;
        }
    }
}
