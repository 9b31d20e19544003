// libFuzzer harness of rapidjson.decode: any input must give a value or nil and a message, never a crash;
// whatever decodes must encode again and decode to text that encodes identically.
#include <cstdint>
#include <cstdlib>
#include <cstring>

extern "C" {
#include <lauxlib.h>
#include <lua.h>
#include <lualib.h>
int luaopen_rapidjson(lua_State *L);
}

static lua_State *state()
{
    static lua_State *L = [] {
        lua_State *s = luaL_newstate();
        luaL_openlibs(s);
        luaL_requiref(s, "rapidjson", luaopen_rapidjson, 1);
        lua_pop(s, 1);
        const char *check =
            "local json = ... "
            "return function(text) "
            "  local v, err = json.decode(text) "
            "  if v == nil then assert(type(err) == 'string' and (err:find('offset') or err:find('too deep')), err) return end "
            "  local opts = { max_depth = 2000, sort_keys = true } "
            "  local once = json.encode(v, opts) "
            "  local again, err2 = json.decode(once) "
            "  assert(again ~= nil, err2) "
            "  local twice = json.encode(again, opts) "
            "  assert(once == twice, 'round trip changed the text') "
            "end";
        if (luaL_loadstring(s, check) != LUA_OK)
            abort();
        lua_getglobal(s, "rapidjson");
        lua_call(s, 1, 1);
        lua_setglobal(s, "check");
        return s;
    }();
    return L;
}

extern "C" int LLVMFuzzerTestOneInput(const uint8_t *data, size_t size)
{
    lua_State *L = state();
    int top = lua_gettop(L);
    lua_getglobal(L, "check");
    lua_pushlstring(L, reinterpret_cast<const char *>(data), size);
    if (lua_pcall(L, 1, 0, 0) != LUA_OK) {
        const char *msg = lua_tostring(L, -1);
        // Encoding a decoded value may only fail for NaN-free reasons we do not expect: report everything.
        fprintf(stderr, "check failed: %s\n", msg ? msg : "?");
        abort();
    }
    lua_settop(L, top);
    lua_gc(L, LUA_GCSTEP, 0);
    return 0;
}
