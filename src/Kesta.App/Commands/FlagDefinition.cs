namespace Kesta.App.Commands;

/// <summary>One flag of a command: its name without "--", the name of its value (null for a switch) and its help.</summary>
public sealed record FlagDefinition(string Name, string? Value, string Help, bool Repeatable = false, bool Required = false)
{
    public string UsageText => Value is null ? "--" + Name : "--" + Name + " " + Value;
}
