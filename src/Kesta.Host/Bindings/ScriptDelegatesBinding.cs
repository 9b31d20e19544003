using Kesta.Engine.Scene;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>Direct adapters for the script callback types, which the bridge cannot adapt generically: their parameters are values or engine objects.</summary>
public static class ScriptDelegatesBinding
{
    public static void Register(LuaBindings bindings)
    {
        LuaDelegates.Register<ACTION_FLOAT>(f => f.Call);
        LuaDelegates.Register<ACTION_BOOL>(f => f.Call);
        LuaDelegates.Register<ACTION_INT>(f => f.Call);
        LuaDelegates.Register<ACTION_VECTOR3>(f => f.Call);
        LuaDelegates.Register<ACTION_STRING>(f => f.Call);
        LuaDelegates.Register<ACTION_STRING_FLOAT>(f => f.Call);
        LuaDelegates.Register<ACTION_SYSOBJECT>(f => f.Call);
        LuaDelegates.Register<ACTION_GAMEOBJECT>(f => obj => f.Call(obj));
        LuaDelegates.Register<ACTION_GAMEOBJECT2>(f => (a, b) => f.Call(a, b));
        LuaDelegates.Register<ACTION_VANTOOBJECT>(f => obj => f.Call(obj));
        // A script's own ease: function(time, duration) returning the share of the change.
        LuaDelegates.Register<Kesta.Engine.Tweening.EaseFunction>(f => (time, duration) => (float)f.Invoke<double, double, double>(time, duration));
    }
}
