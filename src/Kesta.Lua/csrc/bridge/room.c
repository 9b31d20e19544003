/*
 * The room scripts run in. Content scripts arrive over the network, so the libraries they see can neither reach
 * the process nor the machine: no commands, no files, no exit, no precompiled code, no registry and no hooks.
 *
 * Binary chunks are refused on every path because the Lua VM trusts bytecode: a crafted chunk reads and writes
 * memory out of bounds, and even a randomly mutated one crashes the host. Text is always checked by the parser.
 *
 * Removed functions are not left nil: each is replaced by one that raises an error naming it and saying why, so a
 * script that reaches for one learns what happened instead of "attempt to call a nil value".
 */
#include <string.h>
#include <lua.h>
#include <lauxlib.h>
#include <lualib.h>

#define KESTA_EXPORT __attribute__((visibility("default")))

static const char kBinaryRefused[] = "binary chunks are refused: scripts load only as text";

/* Upvalue 1: the whole message. */
static int refuse(lua_State *L)
{
    return luaL_error(L, "%s", lua_tostring(L, lua_upvalueindex(1)));
}

/* Also the rapidjson module's, for the functions it withholds from scripts in the host. */
void kesta_push_refusal(lua_State *L, const char *lib, const char *name, const char *why)
{
    if (lib != NULL)
        lua_pushfstring(L, "%s.%s is not available to scripts: %s", lib, name, why);
    else
        lua_pushfstring(L, "%s is not available to scripts: %s", name, why);
    lua_pushcclosure(L, refuse, 1);
}

static int is_binary(const char *s, size_t len) { return len > 0 && s[0] == LUA_SIGNATURE[0]; }

/*
 * load(chunk [, chunkname [, mode [, env]]]) as the standard one, always in text mode. Like any load failure the
 * refusal is nil and a message. Upvalue 1: the standard load.
 */
static int room_load(lua_State *L)
{
    int n = lua_gettop(L);
    if (n >= 3 && !lua_isnil(L, 3)) {
        const char *mode = luaL_checkstring(L, 3);
        if (strchr(mode, 't') == NULL) {
            lua_pushnil(L);
            lua_pushstring(L, kBinaryRefused);
            return 2;
        }
    }
    if (lua_type(L, 1) == LUA_TSTRING) {
        size_t len;
        const char *s = lua_tolstring(L, 1, &len);
        if (is_binary(s, len)) {
            lua_pushnil(L);
            lua_pushstring(L, kBinaryRefused);
            return 2;
        }
    }
    if (n < 3)
        lua_settop(L, 3); /* chunkname and mode as nil; an absent env stays absent (nil would clear _ENV) */
    lua_pushliteral(L, "t");
    lua_replace(L, 3);
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_insert(L, 1);
    int nargs = lua_gettop(L) - 1;
    lua_call(L, nargs, LUA_MULTRET);
    /* A reader function's chunk is only seen inside the parser, which words the refusal its own way. */
    if (lua_gettop(L) >= 2 && lua_isnil(L, 1) && lua_type(L, 2) == LUA_TSTRING &&
        strstr(lua_tostring(L, 2), "attempt to load a binary chunk") != NULL) {
        lua_pushstring(L, kBinaryRefused);
        lua_replace(L, 2);
    }
    return lua_gettop(L);
}

/* The host's own loads (DoString, modules from host loaders): text only, with the room's message. */
KESTA_EXPORT int kesta_load_text(lua_State *L, const char *buff, size_t size, const char *name)
{
    if (is_binary(buff, size)) {
        lua_pushstring(L, kBinaryRefused);
        return LUA_ERRSYNTAX;
    }
    return luaL_loadbufferx(L, buff, size, name, "t");
}

typedef struct {
    const char *name;
    const char *why; /* NULL: kept */
} member;

/*
 * Rebuilds library `lib` as a new table: members listed with a NULL reason are kept, every other function becomes
 * a refusal (the listed reason, else `other`), and every other value is dropped (io's standard files). The new
 * table replaces the global and package.loaded[lib], so no path reaches the original.
 */
static void trim(lua_State *L, const char *lib, const member *members, const char *other)
{
    lua_getfield(L, LUA_REGISTRYINDEX, LUA_LOADED_TABLE);
    int loaded = lua_gettop(L);
    lua_getfield(L, loaded, lib);
    int orig = lua_gettop(L);
    lua_newtable(L);
    int trimmed = lua_gettop(L);
    lua_pushnil(L);
    while (lua_next(L, orig) != 0) {
        if (lua_type(L, -2) == LUA_TSTRING && lua_type(L, -1) == LUA_TFUNCTION) {
            const char *name = lua_tostring(L, -2);
            const member *m = members;
            while (m->name != NULL && strcmp(m->name, name) != 0)
                m++;
            if (m->name != NULL && m->why == NULL) {
                lua_pushvalue(L, -2);
                lua_pushvalue(L, -2);
                lua_rawset(L, trimmed);
            } else {
                lua_pushvalue(L, -2);
                kesta_push_refusal(L, lib, name, m->name != NULL ? m->why : other);
                lua_rawset(L, trimmed);
            }
        }
        lua_pop(L, 1);
    }
    lua_pushvalue(L, trimmed);
    lua_setfield(L, loaded, lib);
    lua_pushvalue(L, trimmed);
    lua_setglobal(L, lib);
    lua_settop(L, loaded - 1);
}

static const char kNoFiles[] = "scripts have no file access";

static const member kOs[] = {
    {"time", NULL},
    {"clock", NULL},
    {"date", NULL},
    {"difftime", NULL},
    {"execute", "scripts cannot run commands"},
    {"exit", "scripts cannot end the host"},
    {"getenv", "the host's environment holds its settings and keys"},
    {"setlocale", "the host's locale is fixed"},
    {NULL, NULL},
};

static const member kDebug[] = {
    {"traceback", NULL},
    {"getinfo", NULL},
    {NULL, NULL},
};

static const member kPackage[] = {
    {"searchpath", kNoFiles},
    {"loadlib", "native libraries are never loaded by scripts"},
    {NULL, NULL},
};

/* Standard libraries, then the room. */
KESTA_EXPORT void kesta_open_room(lua_State *L)
{
    static const member kNone[] = {{NULL, NULL}};
    luaL_openlibs(L);

    lua_getglobal(L, "load");
    lua_pushcclosure(L, room_load, 1);
    lua_setglobal(L, "load");
    kesta_push_refusal(L, NULL, "dofile", "scripts load modules with require");
    lua_setglobal(L, "dofile");
    kesta_push_refusal(L, NULL, "loadfile", "scripts load modules with require");
    lua_setglobal(L, "loadfile");

    trim(L, "os", kOs, kNoFiles);
    trim(L, "io", kNone, kNoFiles);
    trim(L, "debug", kDebug, "the debug library keeps only traceback and getinfo");

    /* package keeps its tables (loaded, preload, searchers, path, cpath): only its two functions go. */
    lua_getglobal(L, "package");
    for (const member *m = kPackage; m->name != NULL; m++) {
        kesta_push_refusal(L, "package", m->name, m->why);
        lua_setfield(L, -2, m->name);
    }
    lua_pop(L, 1);
}
