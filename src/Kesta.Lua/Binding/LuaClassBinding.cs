namespace Kesta.Lua.Binding;

/// <summary>Everything declared for one bound host type; environments build their class tables and metatables from it.</summary>
public sealed class LuaClassBinding
{
    internal LuaClassBinding(string name, Type type)
    {
        Name = name;
        Type = type;
    }

    /// <summary>The namespace-qualified name scripts use under <see cref="LuaEnvironment.NamespaceTable"/>.</summary>
    public string Name { get; internal set; }

    /// <summary>Whether a declaration named the class; until one does, it goes by its type's full name.</summary>
    internal bool Named { get; set; }

    public Type Type { get; }

    internal Dictionary<string, LuaMethodGroup> Methods { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, LuaMethodGroup> StaticMethods { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, LuaMethodGroup> Metamethods { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, PropertyBinding> Properties { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, PropertyBinding> StaticProperties { get; } = new(StringComparer.Ordinal);

    internal LuaMethodGroup? Constructors { get; set; }

    internal Dictionary<string, long>? EnumValues { get; set; }

    /// <summary>Value types only: the default equality and text form, unless declared otherwise.</summary>
    internal LuaCallable? ValueEq { get; set; }

    /// <summary>For a bound value type: whether its values hold references (and so live boxed); null when not known.</summary>
    internal bool? ValueHoldsReferences { get; set; }

    internal LuaCallable? ValueToString { get; set; }

    private LuaCallable? unknownSetter;

    internal LuaCallable UnknownSetter => unknownSetter ??= new UnknownMemberSetter(Name);

    private LuaCallable? notConstructible;

    internal LuaCallable NotConstructible => notConstructible ??= new Refusal(LuaErrors.NotConstructible(Name));

    /// <summary>Member order of declaration, for descriptions.</summary>
    internal List<(string Name, LuaMemberKind Kind, bool IsStatic)> Order { get; } = new();

    internal void Note(string name, LuaMemberKind kind, bool isStatic)
    {
        if (!Order.Contains((name, kind, isStatic)))
            Order.Add((name, kind, isStatic));
    }
}

internal sealed class PropertyBinding(LuaCallable? getter, LuaCallable? setter, Type type, LuaMemberKind kind)
{
    public LuaCallable? Getter { get; } = getter;

    public LuaCallable? Setter { get; } = setter;

    public Type Type { get; } = type;

    public LuaMemberKind Kind { get; } = kind;

    private LuaCallable? readRefusal;
    private LuaCallable? writeRefusal;

    public LuaCallable ReadRefusal(string cls, string name) => readRefusal ??= new Refusal(LuaErrors.WriteOnly(cls, name));

    public LuaCallable WriteRefusal(string cls, string name) => writeRefusal ??= new Refusal(LuaErrors.ReadOnly(cls, name));
}
