namespace Kesta.Engine.Tweening;

/// <summary>Where in the frame a tween advances.</summary>
public enum UpdateType
{
    /// <summary>Once per frame, after the after-frame callbacks and before drawing.</summary>
    Normal,

    /// <summary>Once per frame, right after the normal tweens.</summary>
    Late,

    /// <summary>Once per fixed step, by the fixed step's length.</summary>
    Fixed,

    /// <summary>Only when <see cref="Tween.ManualUpdate"/> is called.</summary>
    Manual,
}
