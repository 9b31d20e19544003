/*
 * Binds Sequence so that scripts can build a timeline out of tweens, pauses and callbacks. A
 * script makes an empty sequence first and then adds to it, and the calls forward to the engine
 * object, which holds the state.
 */
using Kesta.Engine.Tweening;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>
/// Sequences for scripts: <c>CS.Sequence()</c> makes one, then <c>Append</c>, <c>Join</c>, <c>Insert</c>,
/// <c>AppendInterval</c>, <c>AppendCallback</c>, <c>InsertCallback</c>, each returning the sequence.
/// </summary>
public static class SequenceBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<Sequence>("Sequence", c =>
    {
        // Creation goes through Tween.NewSequence, the same factory that CS.Tween.NewSequence
        // calls, so both ways give the same kind of sequence.
        c.Constructor(() => Tween.NewSequence());
        c.Method(nameof(Sequence.Append), (Sequence s, Tween tween) => s.Append(tween));
        c.Method(nameof(Sequence.Join), (Sequence s, Tween tween) => s.Join(tween));
        // The time comes before the tween here, as it does before the callback in InsertCallback.
        c.Method(nameof(Sequence.Insert), (Sequence s, float atSeconds, Tween tween) => s.Insert(atSeconds, tween));
        c.Method(nameof(Sequence.AppendInterval), (Sequence s, float seconds) => s.AppendInterval(seconds));
        // A Lua function arrives as an Action, so it receives no arguments.
        c.Method(nameof(Sequence.AppendCallback), (Sequence s, Action callback) => s.AppendCallback(callback));
        c.Method(nameof(Sequence.InsertCallback), (Sequence s, float atSeconds, Action callback) => s.InsertCallback(atSeconds, callback));
        c.Method(nameof(Sequence.Prepend), (Sequence s, Tween tween) => s.Prepend(tween));
        c.Method(nameof(Sequence.PrependInterval), (Sequence s, float seconds) => s.PrependInterval(seconds));
        c.Method(nameof(Sequence.PrependCallback), (Sequence s, Action callback) => s.PrependCallback(callback));
        c.Property(nameof(Sequence.Count), s => s.Count);
    });
}
