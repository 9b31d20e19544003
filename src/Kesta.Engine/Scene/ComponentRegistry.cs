using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Kesta.Engine.Scene;

/// <summary>
/// The component types that scene and template files may name. Files name a registered name, never a .NET type,
/// so outside input can only create what the application registered.
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> nameOf = new();

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (default: the type's full name without namespace for global types, else "Namespace.Name").</summary>
    public static void Register<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.AllFields)] T>(string? name = null)
        where T : Component, new() => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a concrete component type that a file may create.", nameof(type));
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} has no public parameterless constructor.", nameof(type));
        name ??= DefaultName(type);
        if (byName.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"The component name \"{name}\" is already registered for {existing.FullName}.");
        byName[name] = type;
        nameOf.TryAdd(type, name);
    }

    public static bool TryGetType(string name, [NotNullWhen(true)] out Type? type) => byName.TryGetValue(name, out type);

    /// <summary>
    /// The type a script names: its registered name ("Kesta.Engine.UI.Image"), or the last part of one when only one
    /// registered type has that last part ("Image").
    /// </summary>
    /// <exception cref="ArgumentException">No registered type has that name, or more than one has it as its last part.</exception>
    public static Type Resolve(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out var type))
            return type;
        Type? found = null;
        foreach (var (registered, candidate) in byName)
        {
            if (registered.Length > name.Length && registered.EndsWith(name, StringComparison.Ordinal) && registered[^(name.Length + 1)] == '.')
            {
                if (found is not null && found != candidate)
                    throw new ArgumentException("'" + name + "' names more than one component type; use its full name.");
                found = candidate;
            }
        }
        return found ?? throw new ArgumentException("'" + name + "' is not a registered component type.");
    }

    /// <summary>The name a file uses for a registered type; null for an unregistered one.</summary>
    public static string? NameOf(Type type) => nameOf.TryGetValue(type, out var n) ? n : null;

    private static string DefaultName(Type type) => type.Namespace is null ? type.Name : type.Namespace + "." + type.Name;
}
