namespace Kesta.Lua.Binding;

/// <summary>
/// Declares the members of one bound type. Each member is a typed lambda, so the bridge calls it directly:
/// nothing is looked up by reflection when a script calls it.
/// </summary>
/// <example>
/// <code>
/// bindings.Class&lt;AudioPlay&gt;(c =&gt;
/// {
///     c.StaticProperty("Instance", () =&gt; AudioPlay.Instance);
///     c.Property("BgmVolume", o =&gt; o.BgmVolume, (o, v) =&gt; o.BgmVolume = v);
///     c.Method("PlayEffect", (AudioPlay o, AudioClip clip, bool loop) =&gt; o.PlayEffect(clip, loop));
/// });
/// </code>
/// </example>
public sealed partial class LuaClassBuilder<T>
{
    private readonly LuaClassBinding binding;

    internal LuaClassBuilder(LuaClassBinding binding) => this.binding = binding;

    private string Cls => binding.Name;

    private LuaOverload AddStatic(string name, LuaOverload o) => Add(binding.StaticMethods, name, o, false, LuaMemberKind.Method, true);

    private LuaOverload AddMethod(string name, LuaOverload o)
    {
        o.HasSelf = true;
        return Add(binding.Methods, name, o, false, LuaMemberKind.Method, false);
    }

    private LuaOverload AddConstructor(LuaOverload o)
    {
        binding.Constructors ??= new LuaMethodGroup(Cls, "new", isConstructor: true);
        binding.Constructors.Add(o);
        binding.Note("new", LuaMemberKind.Constructor, true);
        return o;
    }

    private LuaOverload Add(Dictionary<string, LuaMethodGroup> groups, string name, LuaOverload o, bool ctor, LuaMemberKind kind, bool isStatic)
    {
        if (!groups.TryGetValue(name, out LuaMethodGroup? g))
            groups[name] = g = new LuaMethodGroup(Cls, name, ctor);
        g.Add(o);
        binding.Note(name, kind, isStatic);
        return o;
    }

    // Defaults()/Params() change an overload's place in its group after Add; groups are sorted again when frozen.

    /// <summary>An instance property or public field; without a setter it is read-only for scripts.</summary>
    public void Property<TF>(string name, Func<T, TF> get, Action<T, TF>? set = null) =>
        AddProperty(name, get, set, LuaMemberKind.Property);

    /// <summary>A public field (the same as a property for scripts).</summary>
    public void Field<TF>(string name, Func<T, TF> get, Action<T, TF>? set = null) =>
        AddProperty(name, get, set, LuaMemberKind.Field);

    /// <summary>A field of a value type: assignment changes the script's copy only.</summary>
    public void Field<TF>(string name, Func<T, TF> get, ValueSetter<T, TF> set)
    {
        binding.Properties[name] = new PropertyBinding(
            new Getter<T, TF>(Cls, name, get), new ValueSetterCallable<T, TF>(Cls, name, set), typeof(TF), LuaMemberKind.Field);
        binding.Note(name, LuaMemberKind.Field, false);
    }

    /// <summary>A property scripts may assign but not read.</summary>
    public void WriteOnly<TF>(string name, Action<T, TF> set)
    {
        binding.Properties[name] = new PropertyBinding(null, new Setter<T, TF>(Cls, name, set), typeof(TF), LuaMemberKind.Property);
        binding.Note(name, LuaMemberKind.Property, false);
    }

    private void AddProperty<TF>(string name, Func<T, TF> get, Action<T, TF>? set, LuaMemberKind kind)
    {
        binding.Properties[name] = new PropertyBinding(
            new Getter<T, TF>(Cls, name, get), set is null ? null : new Setter<T, TF>(Cls, name, set), typeof(TF), kind);
        binding.Note(name, kind, false);
    }

    /// <summary>A static property or field on the class table.</summary>
    public void StaticProperty<TF>(string name, Func<TF> get, Action<TF>? set = null)
    {
        binding.StaticProperties[name] = new PropertyBinding(
            new StaticGetter<TF>(get), set is null ? null : new StaticSetter<TF>(Cls, name, set), typeof(TF), LuaMemberKind.Property);
        binding.Note(name, LuaMemberKind.Property, true);
    }

    public void StaticField<TF>(string name, Func<TF> get, Action<TF>? set = null)
    {
        binding.StaticProperties[name] = new PropertyBinding(
            new StaticGetter<TF>(get), set is null ? null : new StaticSetter<TF>(Cls, name, set), typeof(TF), LuaMemberKind.Field);
        binding.Note(name, LuaMemberKind.Field, true);
    }

    /// <summary>A read-only constant on the class table.</summary>
    public void Const<TF>(string name, TF value)
    {
        binding.StaticProperties[name] = new PropertyBinding(new StaticGetter<TF>(() => value), null, typeof(TF), LuaMemberKind.Constant);
        binding.Note(name, LuaMemberKind.Constant, true);
    }

    /// <summary>
    /// A metamethod (<c>__add</c>, <c>__sub</c>, <c>__mul</c>, <c>__div</c>, <c>__unm</c>, <c>__eq</c>, <c>__lt</c>,
    /// <c>__le</c>, <c>__len</c>, <c>__concat</c>, <c>__tostring</c>); several overloads may share one event
    /// (vector * number and number * vector).
    /// </summary>
    public LuaOverload Operator<T1, T2, TR>(string luaEvent, Func<T1, T2, TR> fn) =>
        Add(binding.Metamethods, luaEvent, new FuncInvoker<T1, T2, TR>(fn), false, LuaMemberKind.Operator, false);

    public LuaOverload Operator<T1, TR>(string luaEvent, Func<T1, TR> fn)
    {
        // Lua passes unary metamethods their operand twice.
        var o = new FuncInvoker<T1, TR>(fn);
        o.IgnoreExtraArguments();
        return Add(binding.Metamethods, luaEvent, o, false, LuaMemberKind.Operator, false);
    }

    /// <summary>The text of <c>tostring(v)</c>.</summary>
    public void ToStringWith(Func<T, string> format)
    {
        if (typeof(T).IsValueType)
            binding.ValueToString = new ValueToString<T>(format);
        else
            Operator("__tostring", format);
    }
}
