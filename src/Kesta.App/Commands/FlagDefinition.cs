namespace Kesta.App.Commands;

/// <summary>
/// One flag of a command: its name without "--", the name of its value (null for a switch) and its help. A flag
/// whose value may be left out (<paramref name="OptionalValue"/>) takes the next argument only when it is a number.
/// </summary>
public sealed record FlagDefinition(string Name, string? Value, string Help, bool Repeatable = false, bool Required = false, bool OptionalValue = false)
{
    public string UsageText => Value is null ? "--" + Name : OptionalValue ? "--" + Name + " [" + Value + "]" : "--" + Name + " " + Value;
}
