namespace Kesta.Lua.Binding;

/// <summary>All overloads of one bound method (or the constructors of a class), chosen by the arguments.</summary>
internal sealed class LuaMethodGroup(string className, string name, bool isConstructor) : LuaCallable
{
    private readonly List<LuaOverload> declared = new();
    private LuaOverload[] overloads = [];

    public string Name => name;

    public IReadOnlyList<LuaOverload> Overloads => declared;

    /// <summary>The id Lua closures call: the overload itself when it is the only one.</summary>
    public int CallableId => overloads.Length == 1 ? overloads[0].Id : Id;

    public void Add(LuaOverload overload)
    {
        overload.Group = this;
        declared.Add(overload);
        // Overloads that need every argument are tried before those with defaults or params, each in declaration order.
        overloads = declared.Where(o => !o.HasOptional).Concat(declared.Where(o => o.HasOptional)).ToArray();
    }

    /// <summary>Re-sorts after a fluent Defaults()/Params() on an overload already added.</summary>
    public void Seal() => overloads = declared.Where(o => !o.HasOptional).Concat(declared.Where(o => o.HasOptional)).ToArray();

    public override int Invoke(LuaEnvironment env, nint L)
    {
        int argc = env.Argc;
        LuaOverload[] os = overloads;
        if (os.Length == 1)
        {
            int r = os[0].TryInvoke(env, L, argc);
            if (r != LuaOverload.NoMatch)
                return r;
            throw NoOverload();
        }
        for (int i = 0; i < os.Length; i++)
        {
            int n = os[i].TryInvoke(env, L, argc);
            if (n != LuaOverload.NoMatch)
                return n;
        }
        throw NoOverload();
    }

    internal ScriptErrorException NoOverload() => new(isConstructor
        ? LuaErrors.InvalidConstructorArguments(className)
        : LuaErrors.InvalidArguments(className, name));
}
