using Kesta.Lua;

/// <summary>Turns a global script function into a typed host callback, looked up once.</summary>
public static class LuaEnvExtension
{
    public static Action? GetFunction(LuaEnv luaEnv, string funcName) => luaEnv.GetFunction<Action>(funcName);

    public static ACTION_FLOAT? GetFunctionFloat(LuaEnv luaEnv, string funcName) => luaEnv.GetFunction<ACTION_FLOAT>(funcName);

    public static ACTION_STRING? GetFunctionString(LuaEnv luaEnv, string funcName) => luaEnv.GetFunction<ACTION_STRING>(funcName);
}
