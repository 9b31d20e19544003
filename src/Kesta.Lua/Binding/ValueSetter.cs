namespace Kesta.Lua.Binding;

/// <summary>Assigns a field of a value type in place (the Lua copy).</summary>
public delegate void ValueSetter<T, in TF>(ref T self, TF value);
