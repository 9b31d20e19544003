namespace Kesta.Engine.Tweening;

/// <summary>A custom ease: the share of the change (0 at the start, 1 at the end) at <paramref name="time"/> seconds into a loop of <paramref name="duration"/> seconds.</summary>
public delegate float EaseFunction(float time, float duration);
