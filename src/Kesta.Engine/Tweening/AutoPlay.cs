namespace Kesta.Engine.Tweening;

/// <summary>Which newly made tweens play on their own; the others wait, paused, for <c>Play</c>.</summary>
public enum AutoPlay
{
    None,
    AutoPlaySequences,
    AutoPlayTweeners,
    All,
}
