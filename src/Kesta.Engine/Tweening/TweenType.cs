namespace Kesta.Engine.Tweening;

/// <summary>What kind of tween a <see cref="Tween"/> is.</summary>
public enum TweenType
{
    Tweener,
    Sequence,

    /// <summary>A delayed call: a sequence that only waits, then calls.</summary>
    Callback,
}
