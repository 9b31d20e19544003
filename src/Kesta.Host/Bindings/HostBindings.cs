using System.Reflection;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>
/// The one registry of everything the scripts can reach, built on first use. Each bound class has one
/// declaration: a static class named "...Binding" in this assembly with <c>public static void Register(LuaBindings)</c>;
/// they are found once, at start-up, so a subsystem adds its bindings without touching this file.
/// </summary>
public static class HostBindings
{
    // Thread-safe: a run starts building it on the thread pool while the window opens, and the scripts' first use
    // on the main thread waits for that build rather than starting a second one.
    private static readonly Lazy<LuaBindings> registry = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static LuaBindings Registry => registry.Value;

    /// <summary>
    /// Starts building <see cref="Registry"/> on the thread pool. Building it is mostly compiling the declarations'
    /// generic code, which otherwise sits on the start-up path just before the scripts run.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (!registry.IsValueCreated)
            _ = Task.Run(() => registry.Value);
    }

    public static LuaBindings Create()
    {
        // Scripts name components by their registered names, so the engine's own must be known first.
        Kesta.Engine.Scene.BuiltInComponents.Register();
        Kesta.Host.UI.UiComponents.Register();
        Kesta.Host.Gameplay.GameplayComponents.Register();
        var bindings = new LuaBindings();
        foreach (var register in Declarations())
            register(bindings);
        return bindings;
    }

    /// <summary>Every declaration, in name order so the registry is the same from run to run.</summary>
    internal static IReadOnlyList<Action<LuaBindings>> Declarations() =>
        typeof(HostBindings).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: true, IsSealed: true, IsGenericType: false } && t.Name.EndsWith("Binding", StringComparison.Ordinal))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => t.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(LuaBindings)]))
            .Where(m => m is not null && m.ReturnType == typeof(void))
            .Select(m => m!.CreateDelegate<Action<LuaBindings>>())
            .ToArray();
}
