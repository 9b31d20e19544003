namespace Kesta.Lua.Binding;

/// <summary>
/// The registry of bound host types, declared once at start-up (one declaration per class) and shared by every
/// environment created with it. It is data: <see cref="Describe"/> lists every class and member.
/// </summary>
public sealed partial class LuaBindings
{
    private readonly List<LuaClassBinding> classes = new();
    private readonly Dictionary<Type, LuaClassBinding> byType = new();
    private bool frozen;

    public LuaBindings(bool includeNumerics = true)
    {
        if (includeNumerics)
            NumericsBinding.Register(this);
    }

    public IReadOnlyList<LuaClassBinding> Classes => classes;

    /// <summary>
    /// Declares (or extends) the binding of <typeparamref name="T"/> under <paramref name="name"/>
    /// (default: its namespace-qualified name). Calling it again for the same type adds members, which is how
    /// extension methods join the type they extend.
    /// </summary>
    public LuaBindings Class<T>(Action<LuaClassBuilder<T>> declare) => Class(null, declare);

    public LuaBindings Class<T>(string? name, Action<LuaClassBuilder<T>> declare) => Declare(typeof(T), name, declare);

    /// <summary>
    /// Declares a static class (which C# does not allow as a type argument): only static members, constants and
    /// static properties apply.
    /// </summary>
    public LuaBindings StaticClass(Type type, Action<LuaClassBuilder<object>> declare) => Declare(type, null, declare);

    public LuaBindings StaticClass(Type type, string? name, Action<LuaClassBuilder<object>> declare) => Declare(type, name, declare);

    private LuaBindings Declare<T>(Type type, string? name, Action<LuaClassBuilder<T>> declare)
    {
        if (frozen)
            throw new InvalidOperationException("bindings are fixed once an environment uses them");
        if (!byType.TryGetValue(type, out LuaClassBinding? b))
        {
            b = new LuaClassBinding(name ?? DefaultName(type), type) { Named = name != null };
            byType[type] = b;
            classes.Add(b);
            LuaTypeIds.Get(type);
            if (type == typeof(T) && type.IsValueType && !type.IsEnum)
                RegisterValueType<T>(b);
        }
        else if (name != null)
        {
            // Declarations that only add members (extension methods) may come before the one that names the
            // class, in whatever order the binding files are found; the name must not depend on that order.
            if (b.Named && b.Name != name)
                throw new InvalidOperationException($"{type.FullName} is bound as {b.Name} and as {name}");
            b.Name = name;
            b.Named = true;
        }
        declare(new LuaClassBuilder<T>(b));
        return this;
    }

    // Called only for value types; not constrained to them, so that a declaration's own type argument reaches it
    // without composing a generic method at run time.
    private static void RegisterValueType<T>(LuaClassBinding b)
    {
        LuaValueTypes.Register<T>();
        b.ValueHoldsReferences = TypeId<T>.HasReferences;
        b.ValueEq = new ValueEquals<T>();
        b.ValueToString = new ValueToString<T>(v => v?.ToString() ?? "");
    }

    /// <summary>Declares an enum: scripts get a table of its names and values; values cross as numbers.</summary>
    public LuaBindings Enum<T>(string? name = null) where T : struct, System.Enum
    {
        return Class<T>(name, c =>
        {
            var values = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (T v in System.Enum.GetValues<T>())
                values[v.ToString()] = Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
            byType[typeof(T)].EnumValues = values;
            byType[typeof(T)].ValueHoldsReferences = false;
        });
    }

    internal static string DefaultName(Type t)
    {
        string n = t.FullName ?? t.Name;
        return n.Replace('+', '.');
    }

    internal void Freeze()
    {
        if (frozen)
            return;
        frozen = true;
        foreach (LuaClassBinding c in classes)
        {
            foreach (LuaMethodGroup g in c.Methods.Values.Concat(c.StaticMethods.Values).Concat(c.Metamethods.Values))
                g.Seal();
            c.Constructors?.Seal();
        }
    }

    internal LuaClassBinding? Find(Type t) => byType.GetValueOrDefault(t);
}
