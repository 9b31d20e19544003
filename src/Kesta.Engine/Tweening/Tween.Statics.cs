using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>The current runtime's tweens.</summary>
    public static TweenManager Current => EngineRuntime.RequireCurrent().Tweens;

    /// <summary>A plain float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/> as it changes.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> setter) =>
        new(Current, setter, null, from, to, duration);

    /// <summary>An empty sequence, to fill with <see cref="Sequence.Append"/> and the rest before it first plays.</summary>
    public static Sequence NewSequence() => new(Current);

    /// <summary>A sequence that only waits <paramref name="seconds"/>, then calls <paramref name="callback"/>.</summary>
    public static Sequence DelayedCall(float seconds, Action callback) => new Sequence(Current, isCallback: true).AppendInterval(seconds).AppendCallback(callback);

    public static int KillTweensOf(EngineObject target, bool complete = false) => Current.Kill(target, complete);

    public static int KillAll(bool complete = false) => Current.KillAll(complete);

    public static int PauseAll() => Current.PauseAll();

    public static int PlayAll() => Current.PlayAll();

    public static bool IsTweening(EngineObject target) => Current.IsTweening(target);

    /// <summary>Advances the tweens set to <see cref="UpdateType.Manual"/>.</summary>
    public static void ManualUpdate(float delta, float unscaledDelta) => Current.Update(UpdateType.Manual, delta, unscaledDelta);
}
