/*
 * Interpolates one value of an engine object, or a float passed to a setter, holding every kind of
 * value in a Vector4 so the same arithmetic serves them all. The TweenProperty fixed at
 * construction picks the matching cases in Read and Write, which must pack and unpack components
 * the same way. Startup has to run before ApplyAt, because it stores the start value and the
 * change. ApplyAt computes from those two and not from the current value, so rounding does not
 * build up from step to step.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Tweening;

/// <summary>
/// A tween of one value: a transform's position, local position, rotation (Euler degrees, interpolated per axis,
/// so 0 to 360 turns once), local rotation or scale; a layout rectangle's anchored position or size; a graphic's
/// colour or alpha; a material's colour or float property; a camera's field of view; or a plain float handed to a
/// setter. Start values are read when the tween first plays, after its delay.
/// </summary>
public sealed class Tweener : Tween
{
    private readonly TweenProperty property;
    /// <summary>
    /// Used by the material cases only; for MaterialColor a negative id selects the material's
    /// Color property instead of a colour looked up by id.
    /// </summary>
    private readonly int propertyId;
    private readonly Action<float>? setter;
    private readonly Func<float>? getter;
    /// <summary>
    /// A target value, or an offset from the start when the tween is relative.
    /// </summary>
    private readonly Vector4 endValue;
    private readonly bool hasFrom;
    private readonly Vector4 fromValue;
    private Vector4 startValue;
    private Vector4 change;

    internal Tweener(TweenManager manager, TweenProperty property, EngineObject target, Vector4 endValue, float duration, int propertyId = -1)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        this.property = property;
        this.propertyId = propertyId;
        this.endValue = endValue;
        SetTarget(target);
    }

    /// <summary>
    /// Sets no target, so the destroyed check in ApplyAt does not stop a tween built this way.
    /// </summary>
    internal Tweener(TweenManager manager, Action<float> setter, Func<float>? getter, float from, float to, float duration)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        property = TweenProperty.Float;
        propertyId = -1;
        this.setter = setter;
        this.getter = getter;
        // With a getter, the start comes from calling it in Startup and the from argument goes
        // unused.
        hasFrom = getter is null;
        fromValue = new Vector4(from, 0f, 0f, 0f);
        endValue = new Vector4(to, 0f, 0f, 0f);
    }

    /// <summary>The value read when the tween first played (its start value).</summary>
    public Vector4 StartValue => startValue;

    /// <summary>The value of the last loop's end.</summary>
    public Vector4 EndValue => IsStarted ? startValue + change : endValue;

    private protected override void Startup()
    {
        startValue = hasFrom ? fromValue : Read();
        // From 2 with endValue 5, a relative tween changes by 5 and ends at 7; an absolute one
        // changes by 3 and ends at 5. Rotations use the same subtraction, so 350 to 10 degrees
        // changes by -340 and passes through 180.
        change = IsRelative ? endValue : endValue - startValue;
    }

    private protected override void ApplyAt(float loopTime, int loop)
    {
        var obj = Target;
        if (obj is { IsDestroyed: true })
        {
            // Returning before Write keeps the tween from touching a destroyed object.
            KillQuietly();
            return;
        }
        float share = EasedShare(loopTime, loop);
        var value = startValue + change * share;
        // Each finished loop shifts the value by one whole change: start 1, change 3, loop 2 and
        // share 0.5 give 1 + 1.5 + 6 = 8.5.
        if (LoopType == LoopType.Incremental && loop > 0)
            value += change * loop;
        Write(value);
    }

    private Vector4 Read()
    {
        var obj = Target;
        // The casts rely on the property matching the target's type; a mismatch throws
        // InvalidCastException.
        switch (property)
        {
            case TweenProperty.Position: return V4(((Transform)obj!).Position);
            case TweenProperty.LocalPosition: return V4(((Transform)obj!).LocalPosition);
            case TweenProperty.Rotation: return V4(((Transform)obj!).EulerAnglesWorld);
            case TweenProperty.LocalRotation: return V4(((Transform)obj!).LocalEulerAngles);
            case TweenProperty.Scale: return V4(((Transform)obj!).LocalScale);
            case TweenProperty.AnchoredPosition: var a = ((LayoutRect)obj!).AnchoredPosition; return new Vector4(a.X, a.Y, 0f, 0f);
            case TweenProperty.SizeDelta: var s = ((LayoutRect)obj!).SizeDelta; return new Vector4(s.X, s.Y, 0f, 0f);
            case TweenProperty.GraphicColor: return V4(((Graphic)obj!).Color);
            // Alpha travels in X, not W, so endValue must carry it there too.
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)obj!).Color.A, 0f, 0f, 0f);
            case TweenProperty.MaterialColor:
                var m = (Material)obj!;
                return V4(propertyId < 0 ? m.Color : m.GetColor(propertyId));
            case TweenProperty.MaterialFloat: return new Vector4(((Material)obj!).GetFloat(propertyId), 0f, 0f, 0f);
            case TweenProperty.FieldOfView: return new Vector4(((Camera)obj!).FieldOfView, 0f, 0f, 0f);
            // The getter is not null here, since Startup skips Read when there is none.
            case TweenProperty.Float: return new Vector4(getter!(), 0f, 0f, 0f);
            default: throw new InvalidOperationException("Unknown tween property " + property);
        }
    }

    private void Write(Vector4 v)
    {
        var obj = Target;
        // Needs no default case, as an unknown property already throws from Read during Startup.
        switch (property)
        {
            case TweenProperty.Position: ((Transform)obj!).Position = V3(v); break;
            case TweenProperty.LocalPosition: ((Transform)obj!).LocalPosition = V3(v); break;
            case TweenProperty.Rotation: ((Transform)obj!).EulerAnglesWorld = V3(v); break;
            case TweenProperty.LocalRotation: ((Transform)obj!).LocalEulerAngles = V3(v); break;
            case TweenProperty.Scale: ((Transform)obj!).LocalScale = V3(v); break;
            case TweenProperty.AnchoredPosition: ((LayoutRect)obj!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.SizeDelta: ((LayoutRect)obj!).SizeDelta = new Vector2(v.X, v.Y); break;
            case TweenProperty.GraphicColor: ((Graphic)obj!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.GraphicAlpha:
                var g = (Graphic)obj!;
                // Starts from the colour as it is now, so red, green and blue set elsewhere during
                // the tween are kept.
                g.Color = g.Color.WithAlpha(v.X);
                break;
            case TweenProperty.MaterialColor:
                var m = (Material)obj!;
                if (propertyId < 0) m.Color = new Color(v.X, v.Y, v.Z, v.W);
                else m.SetColor(propertyId, new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenProperty.MaterialFloat: ((Material)obj!).SetFloat(propertyId, v.X); break;
            case TweenProperty.FieldOfView: ((Camera)obj!).FieldOfView = v.X; break;
            case TweenProperty.Float: setter!(v.X); break;
        }
    }

    private static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    private static Vector4 V4(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Drops W, so whatever endValue holds there has no effect on vector properties.
    /// </summary>
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
