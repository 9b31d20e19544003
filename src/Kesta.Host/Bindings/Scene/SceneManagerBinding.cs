/*
 * Gives scripts scene loading and the active scene's name, by forwarding to the current engine
 * runtime.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class SceneManagerBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(SceneManager), "SceneManager", c =>
        {
            // The runtime is looked up inside the lambda, at each call, so registering the binding
            // does not itself need a current runtime.
            c.Static("LoadScene", (string name) => EngineRuntime.RequireCurrent().Scenes.LoadScene(name));
            c.Static("LoadSceneAsync", (string name) => EngineRuntime.RequireCurrent().Scenes.LoadSceneAsync(name));
            c.StaticProperty("ActiveSceneName", () => EngineRuntime.RequireCurrent().Scenes.ActiveScene.Name);
        });
    }
}
