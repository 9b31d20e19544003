using Kesta.Lua;

/// <summary>Turns a global script function into a typed host callback, looked up once.</summary>
public static class LuaEnvExtension
{
    public static Action? GetFunction(LuaEnvironment env, string funcName) => env.GetFunction<Action>(funcName);

    public static ACTION_FLOAT? GetFunctionFloat(LuaEnvironment env, string funcName) => env.GetFunction<ACTION_FLOAT>(funcName);

    public static ACTION_STRING? GetFunctionString(LuaEnvironment env, string funcName) => env.GetFunction<ACTION_STRING>(funcName);
}
