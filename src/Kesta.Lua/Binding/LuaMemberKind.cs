/*
 * Classifies a bound member in its description; LuaMemberInfo carries the value.
 */
namespace Kesta.Lua.Binding;

public enum LuaMemberKind
{
    Method,
    Property,
    Field,
    Constant,
    Constructor,
    Operator,
    EnumValue,
}
