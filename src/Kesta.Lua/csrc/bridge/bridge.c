/*
 * Call trampolines between Lua and the .NET bridge.
 *
 * Lua raises errors with longjmp. A longjmp must never cross a managed frame, so managed code never
 * raises: it returns a negative count with the message on the stack, and the C function that called it
 * raises after the managed frame has returned. Everything here is called from Lua or from .NET.
 */
#include <lua.h>
#include <lauxlib.h>

#define KESTA_EXPORT __attribute__((visibility("default")))

typedef int (*kesta_dispatch_fn)(lua_State *L, int id, int argc);

static kesta_dispatch_fn g_dispatch;

KESTA_EXPORT void kesta_set_dispatch(kesta_dispatch_fn fn) { g_dispatch = fn; }

/* Prefix the position of the calling Lua code, as luaL_error does, then raise. */
static int raise_message(lua_State *L)
{
    if (lua_type(L, -1) == LUA_TSTRING) {
        luaL_where(L, 1);
        lua_insert(L, -2);
        lua_concat(L, 2);
    }
    return lua_error(L);
}

static int dispatch(lua_State *L, int id)
{
    int n = g_dispatch(L, id, lua_gettop(L));
    return n >= 0 ? n : raise_message(L);
}

/* A bound host function: upvalue 1 is its callable id. */
KESTA_EXPORT int kesta_call(lua_State *L)
{
    return dispatch(L, (int)lua_tointegerx(L, lua_upvalueindex(1), NULL));
}

/* As kesta_call, for __call: drops the callee (the class table) so constructors see their own arguments. */
KESTA_EXPORT int kesta_call_shifted(lua_State *L)
{
    lua_remove(L, 1);
    return dispatch(L, (int)lua_tointegerx(L, lua_upvalueindex(1), NULL));
}

/*
 * __index of bound objects and class tables. Upvalues: 1 methods (name -> function), 2 getters
 * (name -> callable id), 3 fallback callable id or nil. Methods come first so obj:M() costs two raw lookups
 * and no managed transition.
 */
KESTA_EXPORT int kesta_index(lua_State *L)
{
    lua_settop(L, 2);
    lua_pushvalue(L, 2);
    if (lua_rawget(L, lua_upvalueindex(1)) != LUA_TNIL)
        return 1;
    lua_pop(L, 1);
    lua_pushvalue(L, 2);
    if (lua_rawget(L, lua_upvalueindex(2)) != LUA_TNIL) {
        int id = (int)lua_tointegerx(L, -1, NULL);
        lua_pop(L, 1);
        return dispatch(L, id);
    }
    lua_pop(L, 1);
    if (lua_isinteger(L, lua_upvalueindex(3)))
        return dispatch(L, (int)lua_tointegerx(L, lua_upvalueindex(3), NULL));
    lua_pushnil(L);
    return 1;
}

/* __newindex: upvalue 1 setters (name -> callable id), 2 fallback callable id. Stack: object, key, value. */
KESTA_EXPORT int kesta_newindex(lua_State *L)
{
    lua_settop(L, 3);
    lua_pushvalue(L, 2);
    if (lua_rawget(L, lua_upvalueindex(1)) != LUA_TNIL) {
        int id = (int)lua_tointegerx(L, -1, NULL);
        lua_pop(L, 1);
        return dispatch(L, id);
    }
    lua_pop(L, 1);
    return dispatch(L, (int)lua_tointegerx(L, lua_upvalueindex(2), NULL));
}

/* Message handler for calls from the host: the error text followed by the Lua traceback. */
KESTA_EXPORT int kesta_traceback(lua_State *L)
{
    const char *msg = lua_tostring(L, 1);
    if (msg == NULL) {
        if (luaL_callmeta(L, 1, "__tostring") && lua_type(L, -1) == LUA_TSTRING)
            msg = lua_tostring(L, -1);
        else
            msg = lua_pushfstring(L, "(error object is a %s value)", luaL_typename(L, 1));
    }
    luaL_traceback(L, L, msg, 1);
    return 1;
}

/* lua_gc is variadic; a fixed signature keeps the P/Invoke portable. */
KESTA_EXPORT int kesta_gc(lua_State *L, int what, int arg)
{
    return lua_gc(L, what, arg);
}
