namespace Kesta.Engine.Animation;

/// <summary>A named event that animations key, with default values that each key may override.</summary>
public sealed class EventData
{
    internal EventData(string name) => Name = name;

    public string Name { get; }

    public int Int { get; internal set; }

    public float Float { get; internal set; }

    public string? String { get; internal set; }
}
