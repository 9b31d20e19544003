namespace Kesta.Engine.Tweening;

/// <summary>How a tween's progress (0..1 of one loop) maps to the share of the change applied.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>Blinks between the start value and the linear value; the overshoot argument is the number of blinks.</summary>
    Flash,
    InFlash,
    OutFlash,
    InOutFlash,

    /// <summary>The tween's own curve or function (set by <c>SetEase(curve)</c> or <c>SetEase(function)</c>).</summary>
    Custom,
}
