namespace Kesta.Engine.Animation;

/// <summary>One event key of an animation; the same object is handed out every time the key is passed.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(EventData data, float time)
    {
        Data = data;
        Time = time;
        Int = data.Int;
        Float = data.Float;
        String = data.String;
    }

    public EventData Data { get; }

    public string Name => Data.Name;

    /// <summary>Seconds from the start of the animation.</summary>
    public float Time { get; }

    public int Int { get; internal set; }

    public float Float { get; internal set; }

    public string? String { get; internal set; }

    public override string ToString() => Name;
}
