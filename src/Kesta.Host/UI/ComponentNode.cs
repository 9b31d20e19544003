using Kesta.Engine.Scene;
using Kesta.Host.UI;
using Kesta.Lua;

/// <summary>
/// One recorded component: the simple name of its class and the component itself. The export reads a node only
/// through <see cref="Name"/> and <see cref="GetValue"/>, so a derived node can change the key and the value.
/// </summary>
[Persistent]
public class ComponentNode
{
    [Persistent] protected string name = string.Empty;
    [Persistent] protected EngineObject? objectValue;

    // The key of the name last exported, so repeated exports do not rebuild the same text.
    private string? keyOf;
    private string key = string.Empty;

    public virtual string Name => name;

    /// <summary>Records a component: the value, and the simple name of its class.</summary>
    public virtual void SetValue(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value is not EngineObject engineObject)
            throw new ArgumentException($"A component node records an engine object, not a {value.GetType().Name}.", nameof(value));
        objectValue = engineObject;
        name = value.GetType().Name;
    }

    public virtual object? GetValue() => objectValue;

    /// <summary>Writes this component into <paramref name="luaTable"/> under its key.</summary>
    public void SetUIDataToLuaTabel(LuaTable luaTable)
    {
        var env = ScriptTables.EnvironmentFor(luaTable);
        var writer = new LuaTableWriter(env);
        try
        {
            Write(writer, writer.Push(luaTable));
        }
        finally
        {
            writer.Dispose();
        }
    }

    internal void Write(LuaTableWriter writer, int table) => writer.Set(table, writer.Intern(Key()), GetValue());

    private string Key()
    {
        string current = Name ?? string.Empty;
        if (!ReferenceEquals(current, keyOf))
        {
            key = ScriptTables.Canonical(current);
            keyOf = current;
        }
        return key;
    }
}
