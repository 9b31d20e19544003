using System.Runtime.InteropServices;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>The new text of one script module for <see cref="LuaEnvironment.SwapModules"/>.</summary>
/// <param name="Module">the name scripts require it by ("Board")</param>
/// <param name="Text">its source text</param>
/// <param name="ChunkName">the chunk name errors and tracebacks show ("@Assets/Lua/Board.lua")</param>
public sealed record ModuleSource(string Module, byte[] Text, string ChunkName);

public sealed unsafe partial class LuaEnvironment
{
    private int swapRef = LUA_NOREF;
    private int privateDebugRef = LUA_NOREF;

    /// <summary>
    /// Runs each module's new text again and moves its new functions into the module table the scripts already hold,
    /// joining their upvalues to the old ones of the same name so module state carries over; data fields and globals
    /// that already exist keep their values. Then calls the global <paramref name="onReload"/> (when defined) with the
    /// list of module names. Modules that were never required are skipped. Returns how many functions were replaced.
    /// </summary>
    /// <remarks>
    /// All or nothing: a module that does not compile, an error in a module's top level or in the reload hook leaves
    /// every table and global as it was. The top level runs against a staging table, so its global assignments land
    /// only when every module ran. Closures already running (a suspended coroutine) keep the old code.
    /// </remarks>
    /// <exception cref="LuaException">A module does not compile or raises an error; nothing was changed.</exception>
    public int SwapModules(IReadOnlyList<ModuleSource> modules, string? onReload = "OnReload")
    {
        ArgumentNullException.ThrowIfNull(modules);
        nint L = CallState;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tracebackRef);
        PushSwapFunction(L);
        PushPrivateDebug(L);
        lua_createtable(L, modules.Count, 0);
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            lua_createtable(L, 2, 0);
            PushString(L, m.Module);
            lua_rawseti(L, -2, 1);
            if (LoadBuffer(L, m.Text, m.ChunkName) != LUA_OK)
            {
                string message = TakeMessage(L);
                lua_settop(L, top);
                throw new LuaException(message, null);
            }
            lua_rawseti(L, -2, 2);
            lua_rawseti(L, -2, i + 1);
        }
        if (onReload is null)
            lua_pushnil(L);
        else
            PushString(L, onReload);
        int status = lua_pcall(L, 3, 1, top + 1);
        if (status != LUA_OK)
            throw PopError(L, top);
        long count = lua_tointegerx(L, -1, null);
        lua_settop(L, top);
        return (int)count;
    }

    private void PushSwapFunction(nint L)
    {
        if (swapRef == LUA_NOREF)
        {
            if (LoadBuffer(L, System.Text.Encoding.UTF8.GetBytes(SwapScript), "=hotswap") != LUA_OK)
                throw new InvalidOperationException("the module swap script does not compile: " + TakeMessage(L));
            swapRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, swapRef);
    }

    // The scripts' debug library is cut down to traceback and getinfo; the swap needs the upvalue functions, so it
    // gets a whole debug table of its own that no script can reach (it lives only in the registry).
    private void PushPrivateDebug(nint L)
    {
        if (privateDebugRef == LUA_NOREF)
        {
            lua_pushcclosure(L, Native.NativeLibraries.LuaExport("luaopen_debug"), 0);
            lua_pcall(L, 0, 1, 0);
            privateDebugRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, privateDebugRef);
    }

    private const string SwapScript = """
        local dbg, list, hookName = ...
        local G = _G
        local loaded = package.loaded
        local getupvalue, setupvalue, upvaluejoin, getinfo = dbg.getupvalue, dbg.setupvalue, dbg.upvaluejoin, dbg.getinfo

        -- Every upvalue cell reachable from the old functions, by name; direct upvalues first so that a module's own
        -- locals win over same-named locals of helpers further away.
        local function collect(roots)
          local cells, seen, queue = {}, {}, {}
          for _, fn in ipairs(roots) do queue[#queue + 1] = fn end
          local i = 1
          while i <= #queue do
            local fn = queue[i]
            i = i + 1
            if not seen[fn] then
              seen[fn] = true
              local n = 1
              while true do
                local name, value = getupvalue(fn, n)
                if name == nil then break end
                if name ~= '' and name ~= '_ENV' and cells[name] == nil then cells[name] = { fn, n, value } end
                if type(value) == 'function' then queue[#queue + 1] = value end
                n = n + 1
              end
            end
          end
          return cells
        end

        -- A local function of the chunk itself is code: the new one stays. A function stored in a local at run time
        -- from elsewhere (a callback) is state: the old cell is kept.
        local function isOwnCode(value, source)
          if type(value) ~= 'function' then return false end
          local info = getinfo(value, 'S')
          return info ~= nil and info.source == source
        end

        local function adopt(fn, cells, source, newM, oldM, seen)
          if seen[fn] then return end
          seen[fn] = true
          local n = 1
          while true do
            local name, value = getupvalue(fn, n)
            if name == nil then break end
            if name ~= '' and name ~= '_ENV' then
              if newM ~= nil and value == newM then
                setupvalue(fn, n, oldM)
              else
                local old = cells[name]
                if old ~= nil and not (isOwnCode(old[3], source) and type(value) == 'function') then
                  upvaluejoin(fn, n, old[1], old[2])
                elseif type(value) == 'function' and isOwnCode(value, source) then
                  adopt(value, cells, source, newM, oldM, seen)
                end
              end
            end
            n = n + 1
          end
        end

        -- Run every top level first: nothing is changed until all of them succeeded.
        local staged = {}
        for _, item in ipairs(list) do
          local name, chunk = item[1], item[2]
          local old = loaded[name]
          if old ~= nil then
            local pending = {}
            local env = setmetatable({}, {
              __index = function(_, k) local v = pending[k]; if v ~= nil then return v end; return G[k] end,
              __newindex = function(_, k, v) pending[k] = v end,
            })
            setupvalue(chunk, 1, env)
            local new = chunk(name)
            staged[#staged + 1] = { name = name, chunk = chunk, old = old, new = new, globals = pending,
                                    source = getinfo(chunk, 'S').source }
          end
        end

        local undo, count, names = {}, 0, {}
        local function put(t, k, v)
          undo[#undo + 1] = { t, k, rawget(t, k) }
          rawset(t, k, v)
        end
        for _, s in ipairs(staged) do
          -- From here on the new functions see the real globals.
          setupvalue(s.chunk, 1, G)
          local roots = {}
          if type(s.old) == 'table' then
            for _, v in pairs(s.old) do if type(v) == 'function' then roots[#roots + 1] = v end end
          end
          for k, v in pairs(s.globals) do
            local o = rawget(G, k)
            if type(v) == 'function' and type(o) == 'function' then roots[#roots + 1] = o end
          end
          local cells = collect(roots)
          local newM = type(s.new) == 'table' and type(s.old) == 'table' and s.new or nil
          local seen = {}
          if newM ~= nil then
            for k, v in pairs(newM) do
              if type(v) == 'function' then
                adopt(v, cells, s.source, newM, s.old, seen)
                put(s.old, k, v)
                count = count + 1
              elseif rawget(s.old, k) == nil then
                put(s.old, k, v)
              end
            end
          end
          for k, v in pairs(s.globals) do
            if type(v) == 'function' then
              adopt(v, cells, s.source, newM, s.old, seen)
              put(G, k, v)
              count = count + 1
            elseif rawget(G, k) == nil then
              put(G, k, v)
            end
          end
          names[#names + 1] = s.name
        end

        local hook = hookName and rawget(G, hookName)
        if #names > 0 and type(hook) == 'function' then
          local ok, err = xpcall(hook, dbg.traceback, names)
          if not ok then
            for i = #undo, 1, -1 do rawset(undo[i][1], undo[i][2], undo[i][3]) end
            error(hookName .. ': ' .. tostring(err), 0)
          end
        end
        return count
        """;
}
