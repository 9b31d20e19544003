using System.Collections.Concurrent;
using Kesta.Lua;

namespace Kesta.Host.UI;

/// <summary>What the screen export shares: the script host's environment and the keys components are stored under.</summary>
internal static class ScriptTables
{
    private static readonly ConcurrentDictionary<Type, string> keyOfType = new();
    private static readonly ConcurrentDictionary<string, string> keyOfName = new(StringComparer.Ordinal);

    public const string GameObjectKey = "gameObject";
    public const string TransformKey = "transform";

    /// <summary>The script host's environment, which must be the one the table lives in.</summary>
    public static LuaEnvironment EnvironmentFor(LuaTable luaTable)
    {
        if (luaTable is null)
            throw new ArgumentNullException(nameof(luaTable), "The export needs a Lua table to write into.");
        var env = LuaLooper.ExistingEnvironment
            ?? throw new InvalidOperationException("The script host has not created its Lua environment yet, so there is nowhere to make the tables.");
        if (!ReferenceEquals(luaTable.Env, env))
            throw new ArgumentException("The table belongs to another Lua environment than the script host's.", nameof(luaTable));
        return env;
    }

    /// <summary>A component's key: its name without surrounding white space, first letter in lower case.</summary>
    public static string ComponentKey(string name)
    {
        string s = name.Trim();
        if (s.Length == 0 || char.ToLowerInvariant(s[0]) == s[0])
            return s;
        return string.Create(s.Length, s, static (span, src) =>
        {
            src.AsSpan().CopyTo(span);
            span[0] = char.ToLowerInvariant(src[0]);
        });
    }

    public static string ComponentKeyOf(Type type) => keyOfType.GetOrAdd(type, static t => Canonical(t.Name));

    /// <summary>
    /// The key for a component name, one string instance per name, so that an export hands every table the same
    /// key text (the table writer tells interned keys apart by reference).
    /// </summary>
    public static string Canonical(string name)
    {
        if (keyOfName.TryGetValue(name, out var key))
            return key;
        key = ComponentKey(name);
        // Names are class names, a small set; a node class that invents names must not grow the map without end.
        return keyOfName.Count < 4096 ? keyOfName.GetOrAdd(name, key) : key;
    }
}
