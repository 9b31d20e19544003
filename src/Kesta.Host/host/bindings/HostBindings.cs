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
    private static LuaBindings? registry;

    public static LuaBindings Registry => registry ??= Create();

    public static LuaBindings Create()
    {
        // Scripts name components by their registered names, so the engine's own must be known first.
        Kesta.Engine.Rendering.PresentationComponents.Register();
        Kesta.Host.Ui.UiComponents.Register();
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
