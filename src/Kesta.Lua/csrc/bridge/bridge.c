/*
 * Call trampolines between Lua and the .NET bridge.
 *
 * Lua raises errors with longjmp. A longjmp must never cross a managed frame, so managed code never
 * raises: it returns a negative count with the message on the stack, and the C function that called it
 * raises after the managed frame has returned. Everything here is called from Lua or from .NET.
 */
#include <lua.h>
#include <lauxlib.h>
#include <stdint.h>
#include <stdlib.h>
#include <string.h>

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

/* The developer tools' observer of script errors, called where the error was raised (the stack still intact). */
typedef void (*kesta_error_fn)(lua_State *L);

static kesta_error_fn g_error_observer;

KESTA_EXPORT void kesta_set_error_observer(kesta_error_fn fn) { g_error_observer = fn; }

/* Message handler for calls from the host: the error text followed by the Lua traceback. */
KESTA_EXPORT int kesta_traceback(lua_State *L)
{
    if (g_error_observer != NULL)
        g_error_observer(L);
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

/*
 * The developer tools' hook (debugger and profiler), installed by the host with lua_sethook only while a tool
 * needs it. With breakpoints set, a thread's hook takes call events only, until a function of a file with
 * breakpoints is entered: from then on, while such a function is on the stack (its "extent"), line and return
 * events are on too, and a return that leaves no such function on the stack turns them off again. Line events
 * that pass the filter (a file with breakpoints, or every line while stepping or pausing) and count events (the
 * profiler's samples) go to the managed tool hook. This filter is here rather than in .NET because it runs on every
 * call, host calls included, and it is kept to a few instructions for those: a frame of scripts is mostly calls
 * into the host and the base library, and each hooked call already costs Lua's own dispatch. Main thread only, except
 * kesta_tool_all_lines, which a pause request may set from the debugger's connection thread.
 */
typedef void (*kesta_hook_fn)(lua_State *L, lua_Debug *ar);

static kesta_hook_fn g_tool_hook;
static char **g_breakpoint_files;
static int g_breakpoint_file_count;
static volatile int g_all_lines;

/*
 * Whether a function belongs to a file with breakpoints, remembered per function object: finding out costs
 * formatting its source and comparing names, once per call otherwise. A remembered function is also kept alive
 * (a registry table holds it in its slot), so its address cannot be reused by another function while its verdict
 * stands. Each change of the breakpoint files starts a new generation: older verdicts are stale and the table of
 * their functions is dropped. One debugger on one Lua state sets the files.
 */
#define VERDICT_SLOTS 256

static struct verdict {
    const void *function;
    unsigned generation;
    int has_breakpoints;
} g_verdicts[VERDICT_SLOTS];
static unsigned g_generation = 1;
static char g_pins_key;

KESTA_EXPORT void kesta_tool_set_managed(kesta_hook_fn fn) { g_tool_hook = fn; }

KESTA_EXPORT void kesta_tool_all_lines(int on) { g_all_lines = on; }

/* Replaces the names (chunk names without '@' or '=') of the scripts that have breakpoints in L; copies them. */
KESTA_EXPORT void kesta_tool_set_breakpoint_files(lua_State *L, const char **names, int count)
{
    for (int i = 0; i < g_breakpoint_file_count; i++)
        free(g_breakpoint_files[i]);
    free(g_breakpoint_files);
    g_breakpoint_files = NULL;
    g_breakpoint_file_count = 0;
    if (++g_generation == 0)
        g_generation = 1;
    lua_pushnil(L);
    lua_rawsetp(L, LUA_REGISTRYINDEX, &g_pins_key);
    if (count <= 0)
        return;
    g_breakpoint_files = (char **)calloc((size_t)count, sizeof(char *));
    if (g_breakpoint_files == NULL)
        return;
    for (int i = 0; i < count; i++) {
        size_t n = strlen(names[i]);
        char *copy = (char *)malloc(n + 1);
        if (copy == NULL)
            break;
        memcpy(copy, names[i], n + 1);
        g_breakpoint_files[g_breakpoint_file_count++] = copy;
    }
}

static int has_breakpoints(const lua_Debug *ar)
{
    const char *source = ar->source;
    if (ar->what[0] == 'C' || source == NULL)
        return 0;
    if (source[0] == '@' || source[0] == '=')
        source++;
    /* A script is named by its file in the content ("Assets/Lua/Main.lua"); breakpoints name its module ("Main"). */
    const char *slash = strrchr(source, '/');
    if (slash != NULL)
        source = slash + 1;
    size_t n = strlen(source);
    if (n > 4 && strcmp(source + n - 4, ".lua") == 0)
        n -= 4;
    for (int i = 0; i < g_breakpoint_file_count; i++)
        if (strncmp(source, g_breakpoint_files[i], n) == 0 && g_breakpoint_files[i][n] == '\0')
            return 1;
    return 0;
}

static struct verdict *verdict_slot(const void *function)
{
    return &g_verdicts[((uintptr_t)function >> 4) % VERDICT_SLOTS];
}

/*
 * has_breakpoints for the function of ar (a hook's record or one of lua_getstack), remembered per function. In a
 * hook only: it needs three free stack slots and may allocate the table of remembered functions.
 */
static int function_has_breakpoints(lua_State *L, lua_Debug *ar)
{
    lua_getinfo(L, "f", ar);
    const void *function = lua_topointer(L, -1);
    struct verdict *v = verdict_slot(function);
    if (v->function == function && v->generation == g_generation) {
        lua_pop(L, 1);
        return v->has_breakpoints;
    }
    int has = 0;
    if (!lua_iscfunction(L, -1)) {
        lua_getinfo(L, "S", ar);
        has = has_breakpoints(ar);
    }
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &g_pins_key) != LUA_TTABLE) {
        lua_pop(L, 1);
        lua_createtable(L, VERDICT_SLOTS, 0);
        lua_pushvalue(L, -1);
        lua_rawsetp(L, LUA_REGISTRYINDEX, &g_pins_key);
    }
    lua_pushvalue(L, -2);
    lua_rawseti(L, -2, (lua_Integer)(v - g_verdicts) + 1);
    lua_pop(L, 2);
    v->function = function;
    v->generation = g_generation;
    v->has_breakpoints = has;
    return has;
}

/*
 * As function_has_breakpoints for the function a hook event is about (level 0), without lua_getinfo, which costs
 * several times Lua's own dispatch of the hook, for the calls a frame makes most: host functions, the base
 * library's (an ipairs loop calls its iterator per element) and Lua functions seen before. The function sits just
 * below the hooked frame's first slot, and lua_gettop counts from that slot, so index -(top + 1) is the function
 * itself: outside Lua's API checks (LUA_USE_APICHECK, which the host's Lua is built without) that is how Lua
 * resolves any negative index, as an offset from the top.
 */
static int hooked_function_has_breakpoints(lua_State *L, lua_Debug *ar)
{
    int function_index = -(lua_gettop(L) + 1);
    if (lua_iscfunction(L, function_index))
        return 0;
    const void *function = lua_topointer(L, function_index);
    struct verdict *v = verdict_slot(function);
    if (v->function == function && v->generation == g_generation)
        return v->has_breakpoints;
    return function_has_breakpoints(L, ar);
}

/* Whether a function of a file with breakpoints is on L's stack from level `from` up; `in_hook` as above. */
static int in_extent(lua_State *L, int from, int in_hook)
{
    lua_Debug ar;
    for (int level = from; lua_getstack(L, level, &ar); level++) {
        if (in_hook) {
            if (function_has_breakpoints(L, &ar))
                return 1;
        } else if (lua_getinfo(L, "S", &ar) && has_breakpoints(&ar)) {
            return 1;
        }
    }
    return 0;
}

static void tool_hook(lua_State *L, lua_Debug *ar);

static void set_extent(lua_State *L, int on)
{
    int mask = lua_gethookmask(L);
    int want = on ? (mask | LUA_MASKLINE | LUA_MASKRET) : (mask & ~(LUA_MASKLINE | LUA_MASKRET));
    if (want != mask)
        lua_sethook(L, want ? tool_hook : NULL, want, lua_gethookcount(L));
}

static void tool_hook(lua_State *L, lua_Debug *ar)
{
    switch (ar->event) {
    case LUA_HOOKCOUNT:
        if (g_tool_hook != NULL)
            g_tool_hook(L, ar);
        return;
    case LUA_HOOKLINE:
        if (!g_all_lines && !hooked_function_has_breakpoints(L, ar))
            return;
        if (g_tool_hook != NULL)
            g_tool_hook(L, ar);
        return;
    case LUA_HOOKCALL:
    case LUA_HOOKTAILCALL:
        /* Inside an extent (or stepping) the events stay on; otherwise only a function with breakpoints starts one. */
        if (g_all_lines || (lua_gethookmask(L) & LUA_MASKLINE))
            return;
        if (hooked_function_has_breakpoints(L, ar))
            set_extent(L, 1);
        return;
    case LUA_HOOKRET:
        if (g_all_lines)
            return;
        /* The returning function is still level 0: what remains is from level 1 up. */
        if (!in_extent(L, 1, 1))
            set_extent(L, 0);
        return;
    default:
        return;
    }
}

/* The hook's address, for lua_sethook from the host. */
KESTA_EXPORT lua_Hook kesta_tool_hook(void) { return tool_hook; }

/* Recomputes L's extent after the breakpoint files changed (L may be a suspended coroutine). */
KESTA_EXPORT void kesta_tool_refresh_lines(lua_State *L)
{
    if (g_all_lines) {
        set_extent(L, 1);
        return;
    }
    set_extent(L, in_extent(L, 0, 0));
}
